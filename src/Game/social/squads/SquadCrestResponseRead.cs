/*
 * Turns a squad record into the equipped crest id and two crest lists. OnSquadResponse runs once
 * in Awake, for a record that is already there, and again on each response event; it publishes the
 * equipped id and passes the crests to ParseCrests, which rebuilds both lists from scratch.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>The squad's equipped crest and its owned and available crests, read from every squad record.</summary>
public class SquadCrestResponseRead : SceneComponent
{
    public SquadResponseSOEvent m_SquadResponse;
    public MetaObjectContainer? m_AllSquadCrests;
    public MetaObjectList? m_OwnedSquadCrests;
    public MetaObjectList? m_AvailableCrests;
    public StringEvent? m_EquippedSquadCrest;
    public BoolEvent? m_ReceivedCrests;

    [NonSerialized]
    private Action? m_OnResponse;

    protected override void Awake()
    {
        m_SquadResponse?.Register(m_OnResponse = OnSquadResponse);
        OnSquadResponse();
    }

    protected override void OnDestroy()
    {
        if (m_OnResponse != null)
            m_SquadResponse?.Unregister(m_OnResponse);
    }

    public void OnSquadResponse()
    {
        var record = m_SquadResponse?.value;
        if (record == null)
            return;
        if (m_EquippedSquadCrest != null && record.config != null)
            m_EquippedSquadCrest.value = record.config.crest.ToString(CultureInfo.InvariantCulture);
        ParseCrests(record.crests, m_AllSquadCrests, m_OwnedSquadCrests, m_AvailableCrests, m_ReceivedCrests);
    }

    public static void ParseCrests(Dictionary<string, Crest>? crest, MetaObjectContainer? all, MetaObjectList? owned, MetaObjectList? available,
        BoolEvent? receivedResponse)
    {
        // Cleared before the checks, so a record without crests leaves both lists empty instead of
        // keeping the previous ones.
        owned?.Clear();
        available?.Clear();
        if (crest == null || crest.Count == 0 || all == null)
            return;
        foreach (var (id, entry) in crest)
        {
            var meta = SquadCrests.Find(all, id);
            if (meta == null || entry == null)
                continue;
            // With id "0" purchased and id "4" unlocked, crest 0 goes to owned and crest 4 to
            // available; any other purchase state goes to neither.
            if (entry.pst == EPurchaseState.Unlocked)
                available?.Add(meta);
            else if (entry.pst == EPurchaseState.Purchased)
                owned?.Add(meta);
        }
        // Reached only with a non-empty dictionary and a container; nothing here sets it back to
        // false.
        if (receivedResponse != null)
            receivedResponse.value = true;
    }
}
