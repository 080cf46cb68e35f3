using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Tells whether the item named by an id is in a required state. It follows id changes only, not later state
/// changes of the same item.
/// </summary>
public class ItemHasState : SceneComponent
{
    [SerializeField] private BoolEvent? m_Result;
    [SerializeField] private StringEvent? m_Item;
    [SerializeField] private ItemStateContainer? m_Save;
    [SerializeField] private EItemState m_RequiredState;

    private string? m_CurrentItem;
    private Func<EItemState, bool>? m_Test;
    private Action? m_OnChange;

    protected override void Awake()
    {
        // Nothing means "no flag at all" (a locked item); any other mask means "shares a bit with it".
        var required = m_RequiredState;
        m_Test = required == EItemState.Nothing ? static s => s == EItemState.Nothing : s => (s & required) != 0;
    }

    protected override void OnEnable()
    {
        m_Item?.Register(m_OnChange ??= OnItemChange);
        OnItemChange();
    }

    protected override void OnDisable()
    {
        if (m_OnChange != null)
            m_Item?.Unregister(m_OnChange);
    }

    public void OnItemChange()
    {
        string? id = m_Item?.value;
        if (string.Equals(id, m_CurrentItem, StringComparison.Ordinal))
            return;
        m_CurrentItem = id;
        if (string.IsNullOrEmpty(id) || m_Test == null)
            return;
        var state = m_Save?.Get(id);
        if (state == null)
        {
            Log.Error($"ItemHasState::OnItemChange no state for item {id} in {(m_Save != null ? m_Save.name : "none")}", this);
            return;
        }
        if (m_Result != null)
            m_Result.value = m_Test(state.GetState());
    }
}
