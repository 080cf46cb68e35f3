namespace Engine;

/// <summary>
/// What a skin shows for an attachment name in a slot: a sprite (by content key; a plain rectangle of <see cref="color"/>
/// without one) of a size, placed and turned in the slot's bone space.
/// </summary>
[Serializable]
public class SkinAttachment
{
    [SerializeField] private string m_Slot = "";
    [SerializeField] private string m_Name = "";
    [SerializeField] private string m_Sprite = "";
    [SerializeField] private float m_X;
    [SerializeField] private float m_Y;
    [SerializeField] private float m_Rotation;
    [SerializeField] private float m_Width = 1f;
    [SerializeField] private float m_Height = 1f;
    [SerializeField] private Color m_Color = Color.White;

    public SkinAttachment()
    {
    }

    public SkinAttachment(string slot, string name, string sprite, float width, float height, float x = 0f, float y = 0f, float rotation = 0f)
    {
        m_Slot = slot ?? "";
        m_Name = name ?? "";
        m_Sprite = sprite ?? "";
        m_Width = width;
        m_Height = height;
        m_X = x;
        m_Y = y;
        m_Rotation = rotation;
    }

    public string slot => m_Slot ?? "";

    public string name => m_Name ?? "";

    public string sprite => m_Sprite ?? "";

    public float x => m_X;

    public float y => m_Y;

    public float rotation => m_Rotation;

    public float width => m_Width;

    public float height => m_Height;

    public Color color
    {
        get => m_Color;
        set => m_Color = value;
    }
}
