/*
 * Shows one slot record as one of six states and sends the player's start, buy or claim to the
 * backend. SetData only stores the record and its configuration; HandleState then works out the
 * state from the record, the daily pass and the running flag, and switches the scene objects.
 * While a delivery runs, the time-left channel drives the timer text and the falling price.
 * StartDelivery and ClaimInternal send their request first, then change the local record, and
 * raise the recheck event last so that listeners read the new slots.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// One supply-delivery slot: shows what its delivery waits for, runs or delivers, starts it, finishes it at once
/// for diamonds and claims it into the pending lootboxes.
/// </summary>
public class LootboxDeliveryCard : SceneComponent
{
    /// <summary>
    /// The numbers are used as indexes into UI.m_StateObjects, so reordering or inserting a value
    /// shifts which objects each state shows.
    /// </summary>
    public enum DeliveryState
    {
        Empty = 0,
        Available = 1,
        Claimable = 2,
        Running = 3,
        OtherRunning = 4,
        DailyPassLock = 5,
    }

    [Serializable]
    public class Enums
    {
        public EnumValue m_DeliveryTime = new();
        public EnumValue m_DeliveryCount = new();
        public EnumValue m_Image = new();
        public EnumValue m_Phrase = new();
        public EnumValue m_DeliveryCost = new();
        public EnumValue m_ReductionTime = new();
    }

    [Serializable]
    public class UI
    {
        [Serializable]
        public class StateObjects
        {
            public SceneObject?[] m_Objects = System.Array.Empty<SceneObject?>();

            public void SetActive(bool active)
            {
                foreach (var item in m_Objects)
                    item?.SetActive(active);
            }
        }

        public Text? m_TimerText;
        public Text? m_DeliveryName;
        public BuyableDisplay? m_InstantDelivery;
        public BuyableDisplay? m_InstantBuy;
        public SceneObject? m_PassButton;
        public Image? m_LootboxImage;
        /// <summary>
        /// Must hold every object that a state can switch on, because Reset hides only these; one
        /// left out would stay visible after the state changes.
        /// </summary>
        public StateObjects m_AllObjects = new();
        public StateObjects[] m_StateObjects = System.Array.Empty<StateObjects>();

        public void Reset() => m_AllObjects?.SetActive(false);

        /// <summary>
        /// A state without an entry in m_StateObjects shows nothing beyond what Reset left.
        /// </summary>
        public void Activate(DeliveryState state)
        {
            int index = (int)state;
            if (m_StateObjects != null && index < m_StateObjects.Length)
                m_StateObjects[index]?.SetActive(true);
        }
    }

    [SerializeField] private UI m_UI = new();
    [SerializeField] private Enums m_Enums = new();
    [SerializeField] private LootboxDeliveryData? m_Data;
    [SerializeField] private LootboxRewardData? m_RewardData;
    [SerializeField] private SOEvents.LongEvent? m_DeliveryTimeLeft;
    [SerializeField] private SOEvents.BoolEvent? m_DeliveryRunning;
    [SerializeField] private SOEvent? m_DeliveryRecheck;
    [SerializeField] private SOEvents.BoolEvent? m_DailyPassActive;
    [SerializeField] private SOEvent? m_RequestOpenLooboxes;
    [SerializeField] private SOEvent? m_ClosePopup;
    [SerializeField] private SOEvents.IntEvent? m_Available;
    [SerializeField] private SOEvents.IntEvent? m_TotalAvailable;
    [SerializeField] private SOEvents.BoolEvent? m_OpenedFromDelivery;

    /// <summary>
    /// The type supplies the time, box count, image and name; the tier supplies only the full
    /// price.
    /// </summary>
    [NonSerialized] private EnumLinkedContainer? m_DeliveryType;
    [NonSerialized] private EnumLinkedContainer? m_DeliveryTier;
    [NonSerialized] private int m_ID;
    /// <summary>
    /// The same object the slot data holds, not a copy, so writing its end here also changes what
    /// others read from the slots. Null means the slot is empty.
    /// </summary>
    [NonSerialized] private LootboxDeliveryRewardData? m_Save;
    [NonSerialized] private bool m_Initialized;
    [NonSerialized] private long m_DeliveryTime;
    [NonSerialized] private long m_DeliveryCost;
    [NonSerialized] private int m_DeliveryCount;
    [NonSerialized] private PhraseId? m_NamePhrase;
    [NonSerialized] private AssetReferenceValue? m_BoxImage;
    [NonSerialized] private DeliveryState m_DeliveryState;
    /// <summary>
    /// Set by Awake and passed to the assign helpers, since configuration can be read on a card
    /// that has not woken yet. Awake then registers the name and loads the image assigned before
    /// it.
    /// </summary>
    [NonSerialized] private bool m_Created;
    [NonSerialized] private bool m_ListeningToTime;
    // What the card shows now, so the frame-by-frame time left re-formats only when a shown figure changes.
    [NonSerialized] private long m_ShownSecond = -1;
    /// <summary>
    /// -1 differs from the fallback price of 0, so the first price is written even when it is 0.
    /// </summary>
    [NonSerialized] private long m_ShownPrice = -1;
    /// <summary>
    /// Each delegate is kept so that Register and Unregister receive the same one; null also tells
    /// OnDestroy that there is nothing to remove.
    /// </summary>
    [NonSerialized] private Action? m_OnState;
    [NonSerialized] private Action? m_OnTime;
    [NonSerialized] private Action? m_OnName;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnIcon;

    public DeliveryState state => m_DeliveryState;

    public int slot => m_ID;

    public LootboxDeliveryRewardData? record => m_Save;

    public long deliveryCost => m_DeliveryCost;

    public long shownPrice => m_ShownPrice;

    protected override void Awake()
    {
        m_Created = true;
        if (m_NamePhrase != null)
            m_NamePhrase.Register(m_OnName ??= UpdateName, true);
        m_BoxImage?.LoadAsset(m_OnIcon ??= UpdateIcon);
    }

    protected override void Start()
    {
        HandleState();
        m_DeliveryRunning?.Register(m_OnState ??= HandleState);
        m_DailyPassActive?.Register(m_OnState ??= HandleState);
    }

    /// <summary>
    /// OnDisable dropped the time listener, so a card whose delivery has an end takes it up again
    /// here.
    /// </summary>
    protected override void OnEnable()
    {
        if (m_Initialized && m_Save?.end != null)
            ListenToTime(true);
    }

    protected override void OnDisable() => ListenToTime(false);

    protected override void OnDestroy()
    {
        if (m_OnState != null)
        {
            m_DeliveryRunning?.Unregister(m_OnState);
            m_DailyPassActive?.Unregister(m_OnState);
        }
        ListenToTime(false);
        if (m_OnName != null)
            m_NamePhrase?.Unregister(m_OnName);
        if (m_OnIcon != null)
            m_BoxImage?.Release(m_OnIcon);
    }

    public void SetData(int slot, LootboxDeliveryRewardData record, EnumLinkedContainer? type, EnumLinkedContainer? tier)
    {
        m_ID = slot;
        m_Save = record;
        m_DeliveryType = type;
        m_DeliveryTier = tier;
        m_Initialized = true;
    }

    /// <summary>
    /// Compares the object, not its contents: a new end written into the same record does not count
    /// as a change. After a claim m_Save is null, so the next record is accepted.
    /// </summary>
    public bool NeedsUpdating(LootboxDeliveryRewardData? record) => m_Save == null || !ReferenceEquals(m_Save, record);

    /// <summary>
    /// Sets the state without working it out from the record; the next HandleState call may replace
    /// it. After a claim, for example, Empty turns into DailyPassLock if the pass is not active.
    /// </summary>
    public void ForceState(DeliveryState state)
    {
        m_DeliveryState = state;
        m_UI.Reset();
        m_UI.Activate(state);
    }

    public void HandleState()
    {
        m_UI.Reset();
        RecheckState();
        m_UI.Activate(m_DeliveryState);
    }

    private void RecheckState()
    {
        // Comes before the empty check, so without the pass an empty slot shows as locked too. A
        // delivery that has an end is exempt and can still finish and be claimed after the pass
        // lapses. With no pass channel assigned, nothing is locked.
        if (m_DailyPassActive != null && !m_DailyPassActive.value && m_Save?.end == null)
        {
            m_DeliveryState = DeliveryState.DailyPassLock;
            return;
        }
        if (m_Save == null)
        {
            m_DeliveryState = DeliveryState.Empty;
            return;
        }
        // Shows the full time and price first; for a running delivery UpdateTimer replaces them
        // with the remaining ones.
        ReadConfiguration();
        if (m_Save.end is long end)
        {
            // An end equal to the current time is already claimable, which agrees with the now >=
            // end test in Claim.
            if (end > Utils.Time.GetCurrentTimeMillis())
            {
                ListenToTime(true);
                m_DeliveryState = DeliveryState.Running;
            }
            else
            {
                m_DeliveryState = DeliveryState.Claimable;
            }
            return;
        }
        m_DeliveryState = m_DeliveryRunning is { value: true } ? DeliveryState.OtherRunning : DeliveryState.Available;
    }

    /// <summary>
    /// A missing type or tier, or a value of another kind, gives 0 for that figure instead of
    /// failing.
    /// </summary>
    private void ReadConfiguration()
    {
        m_DeliveryTime = m_DeliveryType?.Get(m_Enums.m_DeliveryTime) is LongValue time ? time.value : 0;
        m_DeliveryCount = m_DeliveryType?.Get(m_Enums.m_DeliveryCount) is IntValue count ? count.value : 0;
        m_DeliveryCost = m_DeliveryTier?.Get(m_Enums.m_DeliveryCost) is LongValue cost ? cost.value : 0;
        ShowTime(m_DeliveryTime);
        ShowPrice(m_DeliveryCost);
        // This display keeps the full price; only m_InstantDelivery follows the time left.
        m_UI.m_InstantBuy?.SetCurrencyAndCost(ECurrencyType.Diamond, m_DeliveryCost);
        var image = m_DeliveryType?.Get(m_Enums.m_Image) as AssetReferenceValue;
        AssetReferenceValue.AssignAndLoad(ref m_BoxImage, image, m_OnIcon ??= UpdateIcon, m_Created);
        var phrase = (m_DeliveryType?.Get(m_Enums.m_Phrase) as PhraseIdValue)?.value;
        PhraseId.AssignAndRegister(ref m_NamePhrase, phrase, m_OnName ??= UpdateName, m_Created, m_Created);
    }

    private void ListenToTime(bool listen)
    {
        // Repeated calls with the same value do nothing, so the card is registered at most once
        // although several methods ask for it. The flag stays false while no channel is assigned.
        if (listen == m_ListeningToTime || m_DeliveryTimeLeft == null)
            return;
        m_ListeningToTime = listen;
        if (listen)
            m_DeliveryTimeLeft.Register(m_OnTime ??= UpdateTimer);
        else if (m_OnTime != null)
            m_DeliveryTimeLeft.Unregister(m_OnTime);
    }

    /// <summary>
    /// The price is worked out from the time left against the whole delivery time and the full
    /// cost, so ReadConfiguration must have filled both.
    /// </summary>
    public void UpdateTimer()
    {
        long left = m_DeliveryTimeLeft?.value ?? 0;
        ShowTime(left);
        ShowPrice(DeliveryClock.InstantPrice(left, m_DeliveryTime, m_DeliveryCost));
    }

    private void ShowTime(long millis)
    {
        // Whole seconds decide whether the text is rewritten: 61,999 ms and 61,000 ms both give
        // 61, so the second call returns early. Negative time counts as 0, which never equals the
        // initial -1.
        long second = System.Math.Max(0, millis) / 1000;
        if (second == m_ShownSecond)
            return;
        m_ShownSecond = second;
        if (m_UI.m_TimerText != null)
            m_UI.m_TimerText.text = DeliveryClock.Format(millis);
    }

    private void ShowPrice(long price)
    {
        if (price == m_ShownPrice)
            return;
        m_ShownPrice = price;
        m_UI.m_InstantDelivery?.SetCurrencyAndCost(ECurrencyType.Diamond, price);
    }

    public void UpdateName()
    {
        if (m_UI.m_DeliveryName != null)
            m_UI.m_DeliveryName.text = m_NamePhrase?.phrase ?? string.Empty;
    }

    public void UpdateIcon(ContentHandle<Sprite> result)
    {
        // Without a loaded sprite the previous image stays.
        if (m_UI.m_LootboxImage != null && result.Result != null)
            m_UI.m_LootboxImage.sprite = result.Result;
    }

    public void StartDelivery()
    {
        if (m_Save == null || m_Data == null || m_DeliveryState != DeliveryState.Available)
            return;
        // One reading of the clock serves both the request and the end. With now at 1,000,000 and
        // a delivery time of 3,600,000 ms, the end is 4,600,000.
        long now = Utils.Time.GetCurrentTimeMillis();
        long end = now + m_DeliveryTime;
        VarnexStartSupply.SendStartDelivery(new VarnexStartSupply.RequestData(m_ID, now), new VarnexStartSupply.DeliveryDelta(m_ID, end));
        // Must be set before the recheck is raised, because a recheck finds the running delivery
        // by the end in its record.
        m_Save.end = end;
        ListenToTime(true);
        ForceState(DeliveryState.Running);
        m_DeliveryRecheck?.Raise();
    }

    public void InstantDelivery()
    {
        if (m_Save == null || m_UI.m_InstantDelivery == null || m_DeliveryState is DeliveryState.Empty or DeliveryState.DailyPassLock)
            return;
        // The price of this very moment, the one the backend works out from the request's time.
        long now = Utils.Time.GetCurrentTimeMillis();
        // A delivery not yet started has its whole time left. With an end of 4,600,000 and now at
        // 4,000,000, 600,000 ms are left to pay for.
        long left = m_Save.end is long end ? end - now : m_DeliveryTime;
        // Nothing is left to shorten, so the player claims without paying.
        if (left <= 0)
        {
            Claim();
            return;
        }
        // Puts the current price on the display before the purchase, because the cost reported in
        // the claim is read back from that display.
        ShowPrice(DeliveryClock.InstantPrice(left, m_DeliveryTime, m_DeliveryCost));
        if (m_UI.m_InstantDelivery.TryBuy())
        {
            var (currency, price) = m_UI.m_InstantDelivery.GetCost();
            ClaimInternal(Tuple.Create(currency, price), now);
        }
        else
        {
            // A refused purchase leaves the record and the slot as they were.
            m_ClosePopup?.Raise();
        }
    }

    /// <summary>
    /// Does nothing for an empty slot, a delivery not started or one still running.
    /// </summary>
    public void Claim()
    {
        long now = Utils.Time.GetCurrentTimeMillis();
        if (m_Save?.end is long end && now >= end)
            ClaimInternal(null, now);
    }

    /// <summary>
    /// A null price marks a claim that was not paid for. The slot number, box count and pending
    /// boxes are used before the record is dropped.
    /// </summary>
    private void ClaimInternal(Tuple<ECurrencyType, long>? price, long now)
    {
        m_ClosePopup?.Raise();
        VarnexStartSupply.SendClaim(new VarnexStartSupply.RequestData(m_ID, now), new VarnexStartSupply.ClaimDelta(price, m_DeliveryCount));
        ListenToTime(false);
        // Added to what is still to open: boxes waiting in the lootbox window stay counted.
        if (m_Available != null)
            m_Available.value += m_DeliveryCount;
        if (m_TotalAvailable != null)
            m_TotalAvailable.value += m_DeliveryCount;
        // Hands over the boxes by ticket while the record is still there; after m_Save is cleared
        // they could not be reached from here.
        if (m_Save?.pend != null && m_RewardData != null)
        {
            foreach (var (ticket, box) in m_Save.pend)
                m_RewardData.Add(ticket, box);
        }
        // The slot leaves the data before the recheck below, so the claimed delivery is not
        // counted as claimable again.
        m_Data?.Remove(m_ID);
        m_Save = null;
        ForceState(DeliveryState.Empty);
        // Set before the open request is raised, so that a listener of that request already reads
        // true.
        if (m_OpenedFromDelivery != null)
            m_OpenedFromDelivery.value = true;
        m_RequestOpenLooboxes?.Raise();
        m_DeliveryRecheck?.Raise();
    }
}
