namespace Fennick;

/// <summary>A list of nations in 5-bit slots.</summary>
public static class NationMaskUtils
{
    public const int m_NationSlotBitCount = 5;

    public static int GetNationValue(int bitField, int slot) => (bitField >> ((m_NationSlotBitCount * slot) & 31)) & 31;

    /// <summary>At most six slots fit in 32 bits.</summary>
    public static int CreateNationBitField(int[] selectedNations)
    {
        int field = 0;
        for (int i = 0; i < selectedNations.Length; i++)
            field |= selectedNations[i] << ((m_NationSlotBitCount * i) & 31);
        return field;
    }
}
