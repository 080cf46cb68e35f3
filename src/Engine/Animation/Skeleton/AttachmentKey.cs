namespace Engine;

/// <summary>From <see cref="time"/> on, the slot shows the attachment <see cref="name"/> (empty: nothing).</summary>
[Serializable]
public struct AttachmentKey
{
    [SerializeField] private float m_Time;
    [SerializeField] private string m_Name;

    public AttachmentKey(float time, string name)
    {
        m_Time = time;
        m_Name = name ?? "";
    }

    public readonly float time => m_Time;

    public readonly string name => m_Name ?? "";
}
