namespace Fennick.Utils;

/// <summary>The clock was read before the backend client installed its clock source.</summary>
public sealed class ClockSourceMissingException : InvalidOperationException
{
    public ClockSourceMissingException()
        : base("Time::GetCurrentTimeMillis the clock source is not installed yet (the backend client installs it when it starts)")
    {
    }
}
