namespace Engine;

/// <summary>What an animation does to one slot: attachment switches and, when keyed, its opacity.</summary>
[Serializable]
public class SlotTimeline
{
    [SerializeField] private string m_Slot = "";
    [SerializeField] private AttachmentKey[] m_Attachments = Array.Empty<AttachmentKey>();
    [SerializeField] private AnimationCurve m_Alpha = new();

    public SlotTimeline()
    {
    }

    public SlotTimeline(string slot, AttachmentKey[] attachments, AnimationCurve? alpha = null)
    {
        m_Slot = slot ?? "";
        m_Attachments = attachments ?? Array.Empty<AttachmentKey>();
        m_Alpha = alpha ?? new AnimationCurve();
    }

    public string slot => m_Slot ?? "";

    public IReadOnlyList<AttachmentKey> attachments => m_Attachments ??= Array.Empty<AttachmentKey>();

    public AnimationCurve alpha => m_Alpha ??= new AnimationCurve();

    /// <summary>The attachment keyed at or before <paramref name="time"/>; false before the first key.</summary>
    public bool TryGetAttachment(float time, out string attachment)
    {
        attachment = "";
        var found = false;
        var best = float.NegativeInfinity;
        var keys = attachments;
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k.time <= time && k.time >= best)
            {
                best = k.time;
                attachment = k.name;
                found = true;
            }
        }
        return found;
    }
}
