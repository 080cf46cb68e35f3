using Engine;

namespace Fennick.UI.MainMenu;

/// <summary>Plays a fixed list of looping animations on a skeleton, element i on track i.</summary>
public class PresetAnimationsPlayer : SceneComponent
{
    [SerializeField] private string[] m_AnimationList = System.Array.Empty<string>();

    [NonSerialized] private SkeletonGraphic? m_Graphic;

    protected override void Start()
    {
        m_Graphic = GetComponent<SkeletonGraphic>();
        if (m_Graphic == null)
            return;
        m_Graphic.Initialize(false);
        if (m_Graphic.animationState is not { } state)
            return;
        for (int i = 0; i < m_AnimationList.Length; i++)
            state.SetAnimation(i, m_AnimationList[i], true);
    }
}
