using Engine;
using RingMath = Fennick.Utils.Math;

namespace Fennick.Animation;

/// <summary>On each turn moves one ring object to the first sibling place, so it is drawn behind the others.</summary>
public class CarouselObjectOrder : BaseCarouselAnimation
{
    [SerializeField] protected int m_WhichElementMoveToBack;

    protected SceneObject[] m_Objects = System.Array.Empty<SceneObject>();

    public override void Initialize(SceneObject[] objects)
    {
        base.Initialize(objects);
        m_Objects = objects;
    }

    protected override void StartAnimationInternal(int index, int invertedIndex) =>
        m_Objects[RingMath.Wrap(invertedIndex + m_WhichElementMoveToBack, m_Count)].transform.SetAsFirstSibling();

    protected override void UpdateAnimationInternal(float progress)
    {
    }

    protected override void UpdateDelayInternal(float progress)
    {
    }
}
