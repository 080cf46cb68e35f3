namespace Engine;

/// <summary>A slot of a posed skeleton: the attachment name it shows (empty for none) and its colour.</summary>
public sealed class SkeletonSlot
{
    internal SkeletonSlot(SkeletonSlotData data, int bone)
    {
        this.data = data;
        boneIndex = bone;
        SetToSetupPose();
    }

    public SkeletonSlotData data { get; }

    public string name => data.name;

    /// <summary>Index of the bone the slot follows, -1 when the data names no known bone (it then follows the skeleton root).</summary>
    public int boneIndex { get; }

    public string attachmentName { get; set; } = "";

    public Color color { get; set; }

    public void SetToSetupPose()
    {
        attachmentName = data.attachment;
        color = data.color;
    }
}
