using System.Numerics;
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// Applies the look of a selection state from its own looks asset. Scale and offset wait until the display has taken
/// its rest position, one frame after each layout recalculation; colour, sprite and phrase apply at once.
/// </summary>
public abstract class SelectionDisplay<T> : SelectionDisplayBase where T : class
{
    [SerializeField] protected ButtonSelectionData m_ButtonSelectionData;
    [SerializeField] protected SOEvent m_RecalculateLayout;
    [SerializeField] protected T m_Display;
    protected Vector3 m_OriginalPosition;
    protected bool m_Initialized;
    protected SelectionData? m_Data;

    private Action? m_Recalculate;

    public override void SetSelectionState(ButtonSelectionData.SelectionState state)
    {
        var data = m_ButtonSelectionData.m_Data[(int)state];
        if (ReferenceEquals(data, m_Data))
            return;
        m_Data = data;
        Apply(data);
    }

    protected override void Awake()
    {
        m_RecalculateLayout?.Register(recalculate);
        m_Display ??= GetComponent<T>()!;
    }

    protected override void OnDestroy() => m_RecalculateLayout?.Unregister(recalculate);

    protected override void Start() => RecalculateLayout();

    protected override void Update()
    {
        if (m_Initialized)
            return;
        m_OriginalPosition = transform.localPosition;
        m_Initialized = true;
        if (m_Data != null)
            Apply(m_Data);
    }

    protected virtual void Apply(SelectionData data)
    {
        if (!m_Initialized)
            return;
        transform.localScale = data.m_Scale;
        transform.localPosition = m_OriginalPosition + data.m_Offset;
    }

    /// <summary>Lays out every layout group from this object up to the root, nearest first, then takes the rest position again.</summary>
    public void RecalculateLayout()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            foreach (var group in t.GetComponents<LayoutGroup>())
            {
                group.CalculateLayoutInputHorizontal();
                group.CalculateLayoutInputVertical();
                group.SetLayoutHorizontal();
                group.SetLayoutVertical();
            }
        }
        m_Initialized = false;
    }

    private Action recalculate => m_Recalculate ??= RecalculateLayout;
}
