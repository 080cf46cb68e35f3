namespace Fennick.Table;

/// <summary>A message row that knows who posted it (the chat's rows).</summary>
public interface IPosterRow
{
    Fennick.Events.StringEvent posterId { get; }
}
