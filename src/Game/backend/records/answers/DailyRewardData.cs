namespace Fennick.VarnexData;

public class DailyRewardData
{
    /// <summary>When the current daily reward period ends, ms since the Unix epoch.</summary>
    public ulong end;
    /// <summary>The day reached in the daily reward sequence.</summary>
    public long day;
}
