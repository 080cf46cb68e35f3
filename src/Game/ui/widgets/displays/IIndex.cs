namespace Fennick.UI.Elements;

/// <summary>Shows the entry at an index; screens hand the same index to every one under an object.</summary>
public interface IIndex
{
    void SetIndex(int index);
}
