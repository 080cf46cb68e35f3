namespace Engine.UI;

/// <summary>Clips the graphics below it to its rectangle; its own graphic is drawn only when <see cref="showMaskGraphic"/> is set.</summary>
public class Mask : UIBehaviour, IClipper
{
    [SerializeField] private bool m_ShowMaskGraphic = true;

    public bool showMaskGraphic
    {
        get => m_ShowMaskGraphic;
        set => m_ShowMaskGraphic = value;
    }

    public Graphic? graphic => GetComponent<Graphic>();
}
