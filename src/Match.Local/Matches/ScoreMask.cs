namespace Fennick.MatchLocal.Matches;

/// <summary>The packed score of one shot, kill or death, in the layout the client reads.</summary>
internal static class ScoreMask
{
    public const long OneBodyshot = 1;
    public const long OneHeadshot = 1 << 4;
    public const long OneSpotting = 1 << 8;
    public const long OneAssist = 1 << 12;
    public const long MarkKill = 1 << 18;
    public const long HeadshotKill = 1 << 16;
    public const long BodyshotKill = 1 << 17;
    public const long Death = 1 << 20;
    public const long Revenge = 1 << 29;
    public const long CoverKill = 1 << 30;
}
