namespace Fennick;

public static class BitMaskUtils
{
    /// <summary>The lowest <paramref name="bitCount"/> bits set; the count is taken modulo 32, so 0 and 32 give 0.</summary>
    public static int GetMask(int bitCount) => (int)((1u << (bitCount & 31)) - 1u);

    public static int GetBitFieldValue(int bitField, int offset, int mask) => (bitField >> (offset & 31)) & mask;

    public static long GetBitFieldValue(long bitField, int offset, int mask) => (bitField >> (offset & 63)) & mask;
}
