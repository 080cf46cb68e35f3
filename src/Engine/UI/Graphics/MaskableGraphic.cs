namespace Engine.UI;

/// <summary>A graphic that masks and scroll views above it clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField] private bool m_Maskable = true;

    public bool maskable
    {
        get => m_Maskable;
        set => m_Maskable = value;
    }
}
