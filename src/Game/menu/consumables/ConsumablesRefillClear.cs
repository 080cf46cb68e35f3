using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>
/// Once, when the menu starts: drops the refills of live-event consumables whose event no longer runs (told to the
/// backend) and of consumables whose next tier is due (locally only).
/// </summary>
public class ConsumablesRefillClear : SceneComponent
{
    [SerializeField] private VarnexOfferDataContainer m_LiveOpOffers;
    [SerializeField] private ConsumableStates m_ConsumablesSave;
    [SerializeField] private BoolEvent m_PreventRefillSend;
    [SerializeField] private MetaObjectContainerContainer m_Items;
    [SerializeField] private MetaObjectContainerContainer m_ItemTiers;
    [SerializeField] private EnumValue m_LiveopEnum = new();
    [SerializeField] private EnumValue m_TierRequired = new();

    protected override void Start() => IterateAllConsumables();

    /// <summary>Entries and configuration are matched by position; an entry without a configuration is logged and skipped.</summary>
    public void IterateAllConsumables()
    {
        if (m_ConsumablesSave == null || m_Items == null)
            return;
        const string owner = nameof(ConsumablesRefillClear) + "::" + nameof(IterateAllConsumables);
        long now = ConsumableUtils.Now();
        foreach (var type in Enum.GetValues<EConsumableType>())
        {
            var entries = m_ConsumablesSave.GetTypeData(type);
            var bases = (int)type < m_Items.length ? m_Items[(int)type] : null;
            var tiers = m_ItemTiers != null && (int)type < m_ItemTiers.length ? m_ItemTiers[(int)type] : null;
            for (int i = 0; i < entries.Count; i++)
            {
                if (bases == null || i >= bases.length || bases[i] == null)
                {
                    Log.Error($"{owner} the {type} entry {entries[i].id} has no configuration; skipped", this);
                    continue;
                }
                var tierMeta = tiers != null && i < tiers.length ? tiers[i]?.value as MetaContainer : null;
                RecheckConsumableRefill(entries[i], bases[i], tierMeta, now);
            }
        }
    }

    public void RecheckConsumableRefill(ConsumableData save, MetaObject baseMeta, MetaContainer? tierMeta, long now)
    {
        if (save.m_Refill.value == ESelectedRefill.None)
            return;
        var liveop = baseMeta?.Get(m_LiveopEnum) is IntValue value ? (ELiveOpType)value.value : ELiveOpType.None;
        if (RecheckIfConsumableIsStillAvailable(save, now, liveop))
            ConsumableUtils.RecheckConsumableTierup(save, null, m_PreventRefillSend, tierMeta, m_TierRequired);
    }

    /// <summary>A consumable of an event without an offer stays available; one whose offer no longer runs loses its refill.</summary>
    public bool RecheckIfConsumableIsStillAvailable(ConsumableData consumable, long now, ELiveOpType liveop)
    {
        var offer = m_LiveOpOffers?.data?.FirstOrDefault(o => o != null && o.type == liveop);
        if (offer == null)
            return true;
        offer.UpdateRunning(now);
        if (!offer.isRunning)
            RemoveRefillFlag(consumable);
        return offer.isRunning;
    }

    public void RemoveRefillFlag(ConsumableData consumable)
    {
        consumable.m_Refill.value = ESelectedRefill.None;
        VarnexEquipConsumable.SendAutoEquip(new VarnexEquipConsumable.RequestData(consumable.id, consumable.type, false, (int)ESelectedRefill.None));
    }
}
