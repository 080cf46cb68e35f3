/*
 * Ties a layout group's recalculation to an event channel from Awake to destruction, so a raise is
 * also handled while the object is inactive.
 */
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.Game.Utils;

/// <summary>Runs one immediate layout pass of the layout group on its object when asked.</summary>
public class LayoutRecalculate : SceneComponent
{
    [SerializeField] protected SOEvent m_Invoke;
    protected LayoutGroup m_Group;

    private Action? m_Callback;

    protected override void Awake()
    {
        m_Group = GetComponent<LayoutGroup>()!;
        m_Invoke.Register(callback);
    }

    protected override void OnDestroy() => m_Invoke?.Unregister(callback);

    public void Recalculate()
    {
        // Sizes are gathered first, because the two Set calls position the children from them.
        m_Group.CalculateLayoutInputHorizontal();
        m_Group.CalculateLayoutInputVertical();
        m_Group.SetLayoutHorizontal();
        m_Group.SetLayoutVertical();
    }

    private Action callback => m_Callback ??= Recalculate;
}
