/*
 * Packs small counters and flags of a score into one integer, with the enum giving each field's
 * lowest bit. GetScoreValue looks up the field's width, builds a mask of that many bits and has
 * BitMaskUtils shift and mask.
 */
namespace Fennick;

/// <summary>The score bit field of one shot, kill or mark.</summary>
public static class ScoreMaskUtils
{
    public enum MaskOffsets
    {
        Bodyshots = 0,
        Headshots = 4,
        Spottings = 8,
        Assists = 12,
        HeadshotKill = 16,
        BodyshotKill = 17,
        MarkKill = 18,
        FastKill = 19,
        Death = 20,
        BodyshotStreak = 21,
        HeadshotStreak = 25,
        Revenge = 29,
        CoverKill = 30,
        Underlevel = 31,
    }

    /// <summary>
    /// Four-bit fields hold 0 to 15. Reading Headshots from 0x35 gives (0x35 &gt;&gt; 4) &amp; 15 =
    /// 3.
    /// </summary>
    public static int GetScoreMaskOffsetBitCount(int offset) => offset switch
    {
        0 or 4 or 8 or 12 or 21 or 25 => 4,
        _ => 1,
    };

    public static int GetScoreValue(int bitField, MaskOffsets offset) =>
        BitMaskUtils.GetBitFieldValue(bitField, (int)offset, BitMaskUtils.GetMask(GetScoreMaskOffsetBitCount((int)offset)));

    public static long GetScoreValue(long bitField, MaskOffsets offset) =>
        BitMaskUtils.GetBitFieldValue(bitField, (int)offset, BitMaskUtils.GetMask(GetScoreMaskOffsetBitCount((int)offset)));
}
