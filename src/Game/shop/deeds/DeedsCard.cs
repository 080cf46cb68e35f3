/*
 * Paints one deed slot and sends the player's claim or reshuffle for it. SetData must come first:
 * it stores the slot, reward and price that Claim and Shuffle work with, and both do nothing
 * without a slot. DeedsWindow calls it for each slot and passes its own OnNewDeed as the reshuffle
 * callback, so a successful answer comes back through the window into SetData. The slot object is
 * shared with the window's deed data, so a claim marked here is seen there too.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Backend;
using Fennick.Configs;
using SOEvents;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>
/// One deed slot: its name, reward, progress and either the claim, the completed mark or the reshuffle price (free
/// for the first reshuffle). A claim is applied locally at once; a reshuffle shows the generating indicator until
/// the answer repaints the card, or until it fails.
/// </summary>
public class DeedsCard : SceneComponent
{
    [Serializable]
    public class UI
    {
        public Text? m_Name;
        public Text? m_Reward;
        public Text? m_Track;
        public ProgressBar? m_Progress;
        public MetaSpriteContainerIndexDisplay? m_Image;
        public MetaSpriteContainerIndexDisplay? m_Icon;
        public SceneObject? m_Completed;
        public SceneObject? m_Claim;
        public BuyableDisplay? m_Shuffle;
        public SceneObject? m_ShuffleText;
        public SceneObject? m_ShuffleBackgroundFree;
        public SceneObject? m_ShuffleBackgroundPaid;
        public SceneObject? m_ShuffleCurrencyIcon;
        public SceneObject? m_ShuffleCost;
        public SceneObject? m_Generating;
    }

    [SerializeField] private UI m_UI = new();
    [SerializeField] private SOEvents.LongEvent? m_Gold;
    [SerializeField] private SOEvents.LongEvent? m_Diamond;
    [SerializeField] private SOEvent? m_OpenLootboxWindow;
    [SerializeField] private LootboxCount? m_Lootboxes;
    [SerializeField] private EventParameters? m_AnalyticsParameters;

    private Action<Deeds?>? m_ShuffleResponse;
    private Deeds.DeedSlotData? m_Deed;
    private PhraseId? m_NamePhrase;
    private int m_Key;
    private long m_Reward;
    private long m_Cost;
    private long m_MaxTrack;
    private int m_Type;
    private Action? m_OnName;
    private Action? m_OnShuffleFailed;
    /// <summary>
    /// SetData may run before Awake, since the window also collects inactive cards. The flag tells
    /// the phrase helper which case it is; Awake then registers the phrase stored so far.
    /// </summary>
    private bool m_Awake;

    public Deeds.DeedSlotData? deed => m_Deed;

    public long reward => m_Reward;

    public long cost => m_Cost;

    /// <summary>
    /// The indicator's active state is the only record of a reshuffle under way; a card without an
    /// indicator reads as not generating.
    /// </summary>
    public bool generating => m_UI.m_Generating is { activeSelf: true };

    protected override void Awake()
    {
        m_Awake = true;
        m_NamePhrase?.Register(m_OnName ??= WriteName, true);
    }

    protected override void OnDestroy() => PhraseId.UnassignAndUnregister(ref m_NamePhrase, m_OnName ??= WriteName);

    /// <summary>
    /// The key is the slot's index and goes back to the backend in both requests. A shuffleCost of
    /// 0 marks the reshuffle as free; the window passes 0 while the slot's shfl is 0 and its
    /// minimum price after that.
    /// </summary>
    public void SetData(int key, Deeds.DeedSlotData deed, EDeedsReward type, PhraseId? phrase, long target, long reward, long shuffleCost,
        Action<Deeds?>? shuffleResponse)
    {
        ArgumentNullException.ThrowIfNull(deed);
        m_Key = key;
        m_Deed = deed;
        m_Type = (int)type;
        m_MaxTrack = target;
        m_Reward = reward;
        m_Cost = shuffleCost;
        m_ShuffleResponse = shuffleResponse;
        if (m_UI.m_Reward != null)
            m_UI.m_Reward.text = reward.ToString(CultureInfo.CurrentCulture);
        // The text stops at the target: a track of 7 with a target of 5 reads "5 / 5". The
        // progress bar below gets the raw track.
        if (m_UI.m_Track != null)
            m_UI.m_Track.text = string.Format(CultureInfo.CurrentCulture, "{0} / {1}", System.Math.Min(deed.track, target), target);
        if (m_UI.m_Progress != null)
        {
            m_UI.m_Progress.ChangeMaxValue(target);
            m_UI.m_Progress.ChangeValue(deed.track, true);
        }
        m_UI.m_Icon?.SetIndex(m_Type);
        m_UI.m_Image?.SetIndex(m_Type);
        // Ends the waiting state after a reshuffle, as the answer repaints the card through this
        // method.
        m_UI.m_Generating?.SetActive(false);
        UpdateClaimStatus(deed.done == 1, deed.track >= target, shuffleCost == 0, shuffleCost);
        PhraseId.AssignAndRegister(ref m_NamePhrase, phrase, m_OnName ??= WriteName, m_Awake, m_Awake);
    }

    /// <summary>
    /// Shows one of three states: completed when done, else the claim when the target is reached,
    /// else the reshuffle. With a target of 5, a track of 5 and done 0 offer the claim, a track of
    /// 4 the reshuffle.
    /// </summary>
    public void UpdateClaimStatus(bool done, bool claimable, bool free, long cost)
    {
        m_UI.m_Completed?.SetActive(done);
        m_UI.m_Claim?.SetActive(claimable && !done);
        if (m_UI.m_Shuffle != null)
        {
            m_UI.m_Shuffle.SetCurrencyAndCost(ECurrencyType.Diamond, cost);
            m_UI.m_Shuffle.sceneObject.SetActive(!done && !claimable);
        }
        m_UI.m_ShuffleText?.SetActive(free);
        m_UI.m_ShuffleBackgroundFree?.SetActive(free);
        m_UI.m_ShuffleBackgroundPaid?.SetActive(!free);
        m_UI.m_ShuffleCost?.SetActive(!free);
        m_UI.m_ShuffleCurrencyIcon?.SetActive(!free);
    }

    public void Shuffle()
    {
        // A second press while an answer is pending would send, and charge for, another reshuffle.
        if (m_Deed == null || generating)
            return;
        // A slot with shfl 0 skips the purchase. Any other must get through TryBuy first, so too
        // few diamonds or a missing price display stop it before anything is sent.
        if (m_Deed.shfl != 0 && (m_UI.m_Shuffle == null || !m_UI.m_Shuffle.TryBuy()))
            return;
        if (m_AnalyticsParameters != null)
        {
            m_AnalyticsParameters.m_Class = m_Key.ToString(CultureInfo.InvariantCulture);
            m_AnalyticsParameters.m_Object = m_Deed.shfl.ToString(CultureInfo.InvariantCulture);
            m_AnalyticsParameters.m_Modifier = "DIAMONDS";
            // Spending is reported as a negative number: a price of 20 gives -20, a free reshuffle
            // 0.
            m_AnalyticsParameters.m_Value = (int)-m_Cost;
            m_AnalyticsParameters.Raise();
        }
        m_UI.m_Generating?.SetActive(true);
        // The delta carries the same price as a loss of diamonds; a free reshuffle sends an empty
        // one.
        var delta = m_Cost != 0 ? new VarnexCostDelta { diamond = -m_Cost } : new VarnexCostDelta();
        VarnexGenerateDeed.Send(new VarnexGenerateDeed.RequestData(Utils.Time.GetCurrentTimeMillis(), m_Key), delta, m_ShuffleResponse,
            m_OnShuffleFailed ??= OnShuffleFailed);
    }

    /// <summary>The reshuffle did not happen: the card shows its slot again (the rollback restores the diamonds).</summary>
    public void OnShuffleFailed()
    {
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "DeedsCard::Shuffle the reshuffle of slot {0} failed", m_Key), this);
        m_UI.m_Generating?.SetActive(false);
    }

    public void Claim()
    {
        // Repeats the condition under which the claim is shown, so a direct call cannot claim an
        // unfinished or already claimed slot.
        if (m_Deed == null || m_Deed.track < m_MaxTrack || m_Deed.done == 1)
            return;
        VarnexClaimDeed.Send(new VarnexClaimDeed.RequestData(Utils.Time.GetCurrentTimeMillis(), m_Key), new VarnexClaimDeed.Delta((EDeedsReward)m_Type, m_Reward));
        UpdateClaimStatus(true, false, false, 0);
        // Written to the shared slot, this makes a second Claim return early and keeps DeedsUpdate
        // from lighting the badge for this slot again.
        m_Deed.done = 1;
        // Adds the reward to the local counts without waiting for an answer; it is the same type
        // and amount as in the delta sent above.
        switch ((EDeedsReward)m_Type)
        {
            case EDeedsReward.Box:
                m_Lootboxes?.Buy((int)m_Reward);
                m_OpenLootboxWindow?.Raise();
                break;
            case EDeedsReward.Diamond:
                if (m_Diamond != null)
                    m_Diamond.value += m_Reward;
                break;
            case EDeedsReward.Gold:
                if (m_Gold != null)
                    m_Gold.value += m_Reward;
                break;
        }
    }

    /// <summary>
    /// Runs as the phrase's callback; with no phrase the name is cleared, so a reused card does not
    /// keep the previous deed's name.
    /// </summary>
    private void WriteName()
    {
        if (m_UI.m_Name != null)
            m_UI.m_Name.text = m_NamePhrase?.phrase ?? "";
    }
}
