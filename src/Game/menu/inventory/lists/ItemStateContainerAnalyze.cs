using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Boolean channels telling whether some item of a state container has any flag of a mask (a badge's source).</summary>
public class ItemStateContainerAnalyze : SceneComponent
{
    [Serializable]
    public class HasState
    {
        public BoolEvent m_Has;
        public EItemState m_State;

        /// <summary>Writes the channel only when the answer differs from it, so listeners hear changes only.</summary>
        public void CheckStates(ItemState[] data)
        {
            bool has = false;
            foreach (var state in data)
            {
                if (state != null && state.CheckFlag(m_State))
                {
                    has = true;
                    break;
                }
            }
            if (m_Has != null && m_Has.value != has)
                m_Has.value = has;
        }
    }

    [SerializeField] private ItemStateContainer m_States;
    [SerializeField] private HasState[] m_HasStates = Array.Empty<HasState>();

    [NonSerialized] private ItemState[] m_Registered = Array.Empty<ItemState>();
    [NonSerialized] private Action? m_Recheck;

    protected override void OnEnable()
    {
        // the states present now; the parse of the document changes their flags, not the set
        m_Registered = (ItemState[])(m_States?.data ?? Array.Empty<ItemState>()).Clone();
        foreach (var state in m_Registered)
            state?.Register(m_Recheck ??= RecheckStates, nameof(ItemStateContainerAnalyze));
        RecheckStates();
    }

    protected override void OnDisable()
    {
        foreach (var state in m_Registered)
        {
            if (m_Recheck != null)
                state?.Unregister(m_Recheck, nameof(ItemStateContainerAnalyze));
        }
        m_Registered = Array.Empty<ItemState>();
    }

    public void RecheckStates()
    {
        var data = m_States?.data ?? Array.Empty<ItemState>();
        foreach (var hasState in m_HasStates)
            hasState?.CheckStates(data);
    }
}
