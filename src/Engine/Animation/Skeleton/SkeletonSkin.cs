/*
 * Stores attachments as a flat array that Find searches by slot and attachment name together, so
 * one name can serve several slots. SkeletonData looks skins up by their own name.
 */
namespace Engine;

/// <summary>A named set of attachments. The skin named "default" backs every other skin for the names it lacks.</summary>
[Serializable]
public class SkeletonSkin
{
    public const string DefaultName = "default";

    [SerializeField] private string m_Name = "";
    [SerializeField] private SkinAttachment[] m_Attachments = Array.Empty<SkinAttachment>();

    public SkeletonSkin()
    {
    }

    public SkeletonSkin(string name, params SkinAttachment[] attachments)
    {
        m_Name = name ?? "";
        m_Attachments = attachments ?? Array.Empty<SkinAttachment>();
    }

    public string name => m_Name ?? "";

    public IReadOnlyList<SkinAttachment> attachments => m_Attachments ??= Array.Empty<SkinAttachment>();

    /// <summary>
    /// Scans in array order, so the first of duplicate pairs wins. A miss gives null without trying
    /// the default skin; that fallback is left to the caller.
    /// </summary>
    public SkinAttachment? Find(string slot, string attachmentName)
    {
        foreach (var a in m_Attachments ??= Array.Empty<SkinAttachment>())
        {
            if (a is not null && a.slot == slot && a.name == attachmentName)
            {
                return a;
            }
        }
        return null;
    }
}
