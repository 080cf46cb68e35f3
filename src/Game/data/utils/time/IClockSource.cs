namespace Fennick.Utils;

/// <summary>The backend-synchronised clock that <see cref="Time"/> reads.</summary>
public interface IClockSource
{
    /// <param name="force">Ask the source to resynchronise with the server first.</param>
    ulong GetCurrentTimeStampInMillis(bool force);
}
