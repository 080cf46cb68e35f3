using System.Globalization;
using Engine;
using SOEvents;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Keeps the deeds of the current period: fetches them, generates a new set when the period is over and lights
/// the deeds badge when a slot can be claimed. A failed generation clears the in-progress flag and raises the
/// failure notice, so the window's countdown retries instead of waiting for good.
/// </summary>
public class DeedsUpdate : SceneComponent
{
    [SerializeField] private DeedsData? m_DeedsData;
    [SerializeField] private MetaObjectContainer? m_DeedTiers;
    [SerializeField] private SOEvent? m_UpdateData;
    [SerializeField] private SOEvent? m_GenerateData;
    [SerializeField] private SOEvents.BoolEvent? m_DataUpdateInProgress;
    [SerializeField] private SOEvents.BoolEvent? m_DeedsNotification;
    [SerializeField] private EnumValue? m_Count;
    [SerializeField] private SOEvents.BoolEvent? m_GenerationFailed;

    private Action? m_OnUpdate;
    private Action? m_OnGenerate;
    private Action<Deeds?>? m_OnDeeds;
    private Action? m_OnFailed;

    protected override void Awake()
    {
        SetInProgress(false);
        m_UpdateData?.Register(m_OnUpdate ??= UpdateDeeds);
        m_GenerateData?.Register(m_OnGenerate ??= GenerateDeeds);
        if (m_DeedsData is { m_Data.Count: > 0 } data && data.m_EndTimeStamp >= Utils.Time.GetCurrentTimeMillis())
        {
            RecheckNotification();
        }
        else
        {
            GenerateDeeds();
        }
    }

    protected override void OnDestroy()
    {
        if (m_OnUpdate != null)
            m_UpdateData?.Unregister(m_OnUpdate);
        if (m_OnGenerate != null)
            m_GenerateData?.Unregister(m_OnGenerate);
    }

    public void GenerateDeeds()
    {
        SetInProgress(true);
        if (m_GenerationFailed != null)
            m_GenerationFailed.value = false;
        VarnexGenerateDeed.Send(new VarnexGenerateDeed.RequestData(Utils.Time.GetCurrentTimeMillis(), null), new VarnexCostDelta(),
            m_OnDeeds ??= OnDeedsUpdated, m_OnFailed ??= OnGenerationFailed);
        if (m_DeedsNotification != null)
            m_DeedsNotification.value = true;
    }

    public void UpdateDeeds()
    {
        SetInProgress(true);
        VarnexGetDeeds.Send(m_OnDeeds ??= OnDeedsUpdated);
    }

    public void OnDeedsUpdated(Deeds? deeds)
    {
        if (deeds?.slots == null)
        {
            Log.Error("DeedsUpdate::OnDeedsUpdated the answer holds no deeds", this);
            OnGenerationFailed();
            return;
        }
        m_DeedsData?.Initialize(deeds.slots, deeds.end);
        SetInProgress(false);
        RecheckNotification();
    }

    /// <summary>The window shows the notice and, its countdown running again, retries after its pause.</summary>
    public void OnGenerationFailed()
    {
        Log.Warning("DeedsUpdate::OnGenerationFailed the deeds could not be generated; retrying later", this);
        if (m_GenerationFailed != null)
            m_GenerationFailed.value = true;
        SetInProgress(false);
    }

    /// <summary>Lights the badge for the first slot that can be claimed; never clears it.</summary>
    public void RecheckNotification()
    {
        if (m_DeedsData == null || m_DeedsNotification == null)
            return;
        foreach (var slot in m_DeedsData.m_Data.Values)
        {
            if (slot.done == 0 && slot.track >= Target(m_DeedTiers, m_Count, slot))
            {
                m_DeedsNotification.value = true;
                return;
            }
        }
    }

    /// <summary>The track a slot needs: its tier's entry in the deed's tiers; unknown data needs more than any track.</summary>
    public static int Target(MetaObjectContainer? tiers, EnumValue? count, Deeds.DeedSlotData slot)
    {
        var deed = tiers?.Find(slot.id.ToString(CultureInfo.InvariantCulture));
        if (deed?.value is MetaContainer entries && entries[slot.tier] is { } entry && count != null && entry.Get(count) is IntValue target)
            return target.value;
        return int.MaxValue;
    }

    private void SetInProgress(bool value)
    {
        if (m_DataUpdateInProgress != null)
            m_DataUpdateInProgress.value = value;
    }
}
