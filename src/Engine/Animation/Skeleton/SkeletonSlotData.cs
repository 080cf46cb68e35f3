namespace Engine;

/// <summary>A drawing slot on a bone: the attachment shown in the setup pose (empty for none) and a colour. Slots draw in declaration order.</summary>
[Serializable]
public class SkeletonSlotData
{
    [SerializeField] private string m_Name = "";
    [SerializeField] private string m_Bone = "";
    [SerializeField] private string m_Attachment = "";
    [SerializeField] private Color m_Color = Color.White;

    public SkeletonSlotData()
    {
    }

    public SkeletonSlotData(string name, string bone, string attachment = "")
    {
        m_Name = name ?? "";
        m_Bone = bone ?? "";
        m_Attachment = attachment ?? "";
    }

    public string name => m_Name ?? "";

    public string bone => m_Bone ?? "";

    public string attachment => m_Attachment ?? "";

    public Color color => m_Color;
}
