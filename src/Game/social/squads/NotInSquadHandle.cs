using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Without a squad the crest pickers offer the default crests, the first of them chosen.</summary>
public class NotInSquadHandle : SceneComponent
{
    public BoolEvent m_IsInSquad;
    public MetaObjectList? m_OwnedCrests;
    public MetaObjectList? m_DefaultCrests;
    public MetaObjectList? m_AvailableCrests;
    public StringEvent? m_EquippedIconId;
    // Squad crests go by their place in this container (see SquadCrests); without it the asset name is the id.
    public MetaObjectContainer? m_AllCrests;

    [NonSerialized]
    private Action? m_OnChange;

    protected override void Awake()
    {
        m_IsInSquad?.Register(m_OnChange = OnInSquadChange);
        OnInSquadChange();
    }

    protected override void OnDestroy()
    {
        if (m_OnChange != null)
            m_IsInSquad?.Unregister(m_OnChange);
    }

    public void OnInSquadChange()
    {
        if (m_IsInSquad == null || m_IsInSquad.value)
            return;
        if (m_OwnedCrests != null)
        {
            m_OwnedCrests.Clear();
            foreach (var crest in m_DefaultCrests?.data ?? new())
                m_OwnedCrests.Add(crest);
        }
        m_AvailableCrests?.Clear();
        var first = m_OwnedCrests?.PeekFront();
        if (first == null)
        {
            Log.Warning("NotInSquadHandle::OnInSquadChange there is no default crest to choose", this);
            return;
        }
        if (m_EquippedIconId != null)
            m_EquippedIconId.value = m_AllCrests == null ? first.name : SquadCrests.IdOf(m_AllCrests, first);
    }
}
