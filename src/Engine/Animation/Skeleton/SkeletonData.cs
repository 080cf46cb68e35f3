namespace Engine;

/// <summary>A 2D skeleton asset: bones, slots in drawing order, named skins and named animations. Shared by every graphic showing it.</summary>
public class SkeletonData : ConfigAsset
{
    [SerializeField] private SkeletonBoneData[] m_Bones = Array.Empty<SkeletonBoneData>();
    [SerializeField] private SkeletonSlotData[] m_Slots = Array.Empty<SkeletonSlotData>();
    [SerializeField] private SkeletonSkin[] m_Skins = Array.Empty<SkeletonSkin>();
    [SerializeField] private SkeletonAnimation[] m_Animations = Array.Empty<SkeletonAnimation>();

    /// <summary>Seconds over which a track blends from its previous animation to a newly set one.</summary>
    [SerializeField] private float m_DefaultMix;

    public IReadOnlyList<SkeletonBoneData> bones => m_Bones ??= Array.Empty<SkeletonBoneData>();

    public IReadOnlyList<SkeletonSlotData> slots => m_Slots ??= Array.Empty<SkeletonSlotData>();

    public IReadOnlyList<SkeletonSkin> skins => m_Skins ??= Array.Empty<SkeletonSkin>();

    public IReadOnlyList<SkeletonAnimation> animations => m_Animations ??= Array.Empty<SkeletonAnimation>();

    public float defaultMix
    {
        get => m_DefaultMix;
        set => m_DefaultMix = value;
    }

    // looked up for every slot of every drawn frame: plain loops, no closure per call
    public SkeletonSkin? FindSkin(string skinName)
    {
        foreach (var s in m_Skins ??= Array.Empty<SkeletonSkin>())
        {
            if (s is not null && string.Equals(s.name, skinName, StringComparison.Ordinal))
                return s;
        }
        return null;
    }

    public SkeletonAnimation? FindAnimation(string animationName)
    {
        foreach (var a in m_Animations ??= Array.Empty<SkeletonAnimation>())
        {
            if (a is not null && string.Equals(a.name, animationName, StringComparison.Ordinal))
                return a;
        }
        return null;
    }

    public SkeletonSkin? defaultSkin => FindSkin(SkeletonSkin.DefaultName);

    public void Set(SkeletonBoneData[] bones, SkeletonSlotData[] slots, SkeletonSkin[] skins, SkeletonAnimation[] animations)
    {
        m_Bones = bones ?? Array.Empty<SkeletonBoneData>();
        m_Slots = slots ?? Array.Empty<SkeletonSlotData>();
        m_Skins = skins ?? Array.Empty<SkeletonSkin>();
        m_Animations = animations ?? Array.Empty<SkeletonAnimation>();
    }
}
