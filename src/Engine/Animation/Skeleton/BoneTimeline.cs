/*
 * Ties a bone, by name, to a curve that SkeletonAnimationState evaluates and blends into one of
 * its properties.
 */
namespace Engine;

/// <summary>A curve over seconds for one property of one bone.</summary>
[Serializable]
public class BoneTimeline
{
    [SerializeField] private string m_Bone = "";
    [SerializeField] private BoneProperty m_Property;
    [SerializeField] private AnimationCurve m_Curve = new();

    public BoneTimeline()
    {
    }

    public BoneTimeline(string bone, BoneProperty property, AnimationCurve curve)
    {
        m_Bone = bone ?? "";
        m_Property = property;
        m_Curve = curve;
    }

    public string bone => m_Bone ?? "";

    public BoneProperty property => m_Property;

    /// <summary>
    /// Replaces a null curve with an empty one, which SkeletonAnimationState skips because its
    /// length is 0.
    /// </summary>
    public AnimationCurve curve => m_Curve ??= new AnimationCurve();
}
