/*
 * Holds the four margins as whole numbers in public fields, with properties that read and write
 * those same fields without any range check, so negative margins are kept. The two sums are worked
 * out on each read and follow every change: left 4 and right 6 give a horizontal of 10.
 */
namespace Engine.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int m_Left;
    public int m_Right;
    public int m_Top;
    public int m_Bottom;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        m_Left = left;
        m_Right = right;
        m_Top = top;
        m_Bottom = bottom;
    }

    public int left
    {
        get => m_Left;
        set => m_Left = value;
    }

    public int right
    {
        get => m_Right;
        set => m_Right = value;
    }

    public int top
    {
        get => m_Top;
        set => m_Top = value;
    }

    public int bottom
    {
        get => m_Bottom;
        set => m_Bottom = value;
    }

    public int horizontal => m_Left + m_Right;

    public int vertical => m_Top + m_Bottom;

    public override string ToString() => $"RectOffset (l:{m_Left} r:{m_Right} t:{m_Top} b:{m_Bottom})";
}
