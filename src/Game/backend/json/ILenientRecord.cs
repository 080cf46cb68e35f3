namespace Fennick.Backend;

/// <summary>A record read member by member, told which values were left out.</summary>
public interface ILenientRecord
{
    List<string> unreadablePaths { get; set; }
}
