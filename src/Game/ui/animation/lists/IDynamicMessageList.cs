using Fennick.Table;

namespace Fennick.Carousel;

/// <summary>What the message list's extensions read of the list they sit beside.</summary>
public interface IDynamicMessageList : IListReports
{
    int GetCount();

    bool IsInitialized();

    bool HasData();

    bool IsValid();

    int GetDataIndexFromId(int id);

    MessageRowData? GetRow(int index);

    int CalculateBotRowInViewportIndex();

    /// <summary>
    /// Rows at the top of the data the list has not mapped yet (pages held back while scrolling): the positions the
    /// list reports and shows count without them.
    /// </summary>
    int heldRowCount { get; }
}
