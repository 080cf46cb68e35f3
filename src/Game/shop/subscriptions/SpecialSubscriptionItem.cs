/*
 * Shows one subscription card in one of three states: free trial offer, purchase offer or running.
 * SetData must come first; until then enabling, disabling and buying do nothing. It looks up the
 * saved record, the time left and the running flag by id, and publishes the last two back so that
 * other code can share them. Listen ties those objects to the repaint methods while the card is
 * enabled. TryBuy writes the new expiry, time left and running flag into the same objects, so a
 * purchase reaches the display by the same path as a timer tick.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.Game.UI;
using Fennick.Subscriptions;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// One subscription card: its price, reward and time, and the free-trial or purchase button; a bought or trial
/// subscription shows its time left counting down and its renewal status.
/// </summary>
public class SpecialSubscriptionItem : SceneComponent
{
    [Serializable]
    public class UI
    {
        public Text? m_TimerText;
        public Text? m_InfoPriceText;
        public SceneObject? m_Subscribed;
        public SceneObject? m_PurchaseButton;
        public SceneObject? m_FreeTrialButton;
        public SceneObject? m_InactiveSubTitle;
        public Text? m_ActiveSubTitle;
        public Transform? m_Badge;
        public Transform? m_BadgeTopPosition;
        public Transform? m_BadgeMiddlePosition;
    }

    [SerializeField] private SimpleSubscriptionDictionary? m_SubscriptionSaves;
    [SerializeField] private RuntimeLongEventDictionary? m_SubscriptionTimers;
    [SerializeField] private RuntimeBoolEventDictionary? m_SubscriptionTimersRunning;
    [SerializeField] private ColorVariable? m_SubscribedColor;
    [SerializeField] private ColorVariable? m_UnsuscribedColor;
    [SerializeField] private PhraseIdContainer? m_StatusPhrases;
    [SerializeField] private UI m_UI = new();
    [SerializeField] private BuyableDisplay? m_BuyButton;
    [SerializeField] private LocalizedTextValued? m_RewardField;
    [SerializeField] private TimeFormat? m_TimeFormat;

    [NonSerialized] private PhraseId? m_ActiveStatusPhrase;
    /// <summary>
    /// One request object is reused for each send; its id also serves as the card's own id.
    /// </summary>
    [NonSerialized] private readonly VarnexSimpleSubscription.RequestData m_RequestData = new(string.Empty, VarnexSimpleSubscription.ESubscriptionAction.Enable);
    [NonSerialized] private SimpleSubscription? m_Save;
    [NonSerialized] private long m_Duration;
    [NonSerialized] private long m_TrialDuration;
    [NonSerialized] private Events.LongEvent? m_Timer;
    [NonSerialized] private Events.BoolEvent? m_TimerRunning;
    [NonSerialized] private bool m_Initialized;
    /// <summary>
    /// True only while no record is saved and the trial length is above zero; a first purchase or
    /// trial clears it.
    /// </summary>
    [NonSerialized] private bool m_Trial;
    [NonSerialized] private bool m_Listening;
    // The time left changes every frame; the text is written again only when the shown second changes.
    [NonSerialized] private long m_ShownSecond = long.MinValue;
    [NonSerialized] private Action<long>? m_OnTime;
    [NonSerialized] private Action<bool>? m_OnState;
    [NonSerialized] private Action<bool>? m_OnRenew;
    [NonSerialized] private Action? m_OnStatusPhrase;

    public string id => m_RequestData.id ?? string.Empty;

    public bool trial => m_Trial;

    public SimpleSubscription? save => m_Save;

    protected override void Awake()
    {
        m_BuyButton ??= GetComponentInChildren<BuyableDisplay>(true);
        m_RewardField ??= GetComponentInChildren<LocalizedTextValued>(true);
        m_TimeFormat ??= GetComponentInChildren<TimeFormat>(true);
    }

    protected override void OnEnable()
    {
        if (!m_Initialized)
            return;
        Listen(true);
        // Changes made while the card was disabled were not heard, so state and renewal text are
        // painted again from the current values.
        OnTimerStateChange(m_TimerRunning?.value ?? false);
        if (m_Save != null && !m_Trial)
            OnRenewChanged(m_Save.renew);
    }

    protected override void OnDisable()
    {
        if (m_Initialized)
            Listen(false);
    }

    protected override void OnDestroy()
    {
        Listen(false);
        // The status phrase is registered outside Listen and stays so while the card is disabled,
        // so it has to be released here.
        if (m_OnStatusPhrase != null)
            m_ActiveStatusPhrase?.Unregister(m_OnStatusPhrase);
    }

    public void SetData(string id, long cost, long duration, long reward, long trial, bool middle)
    {
        m_Initialized = true;
        m_RequestData.id = id;
        m_Duration = duration;
        m_TrialDuration = trial;
        var anchor = middle ? m_UI.m_BadgeMiddlePosition : m_UI.m_BadgeTopPosition;
        if (m_UI.m_Badge != null && anchor != null)
            m_UI.m_Badge.SetParent(anchor, false);

        // Detach before m_Save is replaced, because Listen unregisters from whichever record the
        // field holds at that moment.
        Listen(false);
        m_Save = m_SubscriptionSaves?.Get(id);
        // A saved record, even an expired one, rules out the trial. With no record and a trial of
        // 86400000 ms the trial is offered; with a trial of 0 the purchase button shows.
        m_Trial = m_Save == null && trial > 0;
        m_BuyButton?.SetCurrencyAndCost(ECurrencyType.Diamond, cost);
        if (m_UI.m_InfoPriceText != null)
            m_UI.m_InfoPriceText.text = cost.ToString(CultureInfo.CurrentCulture);
        m_RewardField?.SetValue(new object?[] { reward });

        // Takes the events already published under this id or makes new ones, which the Set calls
        // below publish so that later lookups find the same instances.
        m_Timer ??= m_SubscriptionTimers?.Get(id) ?? new Events.LongEvent();
        m_TimerRunning ??= m_SubscriptionTimersRunning?.Get(id) ?? new Events.BoolEvent();
        m_SubscriptionTimers?.Set(id, m_Timer);
        m_SubscriptionTimersRunning?.Set(id, m_TimerRunning);

        OnTimerStateChange(m_TimerRunning.value);
        Listen(true);
        if (!m_Trial && m_Save != null)
            OnRenewChanged(m_Save.renew);
    }

    private void Listen(bool listen)
    {
        // Repeated calls with the same value do nothing, so a callback is not registered twice by
        // SetData followed by OnEnable.
        if (listen == m_Listening)
            return;
        m_Listening = listen;
        if (listen)
        {
            m_Timer?.RegisterListener(m_OnTime ??= OnTimeLeft);
            m_TimerRunning?.RegisterListener(m_OnState ??= OnTimerStateChange);
            // A trial card has no record yet; TryBuy registers this callback itself when it
            // creates one.
            if (!m_Trial)
                m_Save?.Register(m_OnRenew ??= OnRenewChanged);
            return;
        }
        // The delegates are kept in fields so that the one registered is the one removed; a null
        // field was never registered.
        if (m_OnTime != null)
            m_Timer?.UnregisterListener(m_OnTime);
        if (m_OnState != null)
            m_TimerRunning?.UnregisterListener(m_OnState);
        if (m_OnRenew != null)
            m_Save?.Unregister(m_OnRenew);
    }

    public void OnTimerStateChange(bool newState)
    {
        // No value of millis / 1000 can equal long.MinValue, so the next ShowTime writes the text
        // even if the second is the same.
        m_ShownSecond = long.MinValue;
        ShowTime(newState ? m_Timer?.value ?? 0 : m_Trial ? m_TrialDuration : m_Duration);
        if (m_UI.m_TimerText != null)
        {
            var color = newState ? m_SubscribedColor : m_UnsuscribedColor;
            if (color != null)
                m_UI.m_TimerText.color = color.m_Value;
        }
        // Exactly one of these three is switched on: the trial button whenever m_Trial is set,
        // otherwise the subscribed mark or the purchase button by newState.
        m_UI.m_Subscribed?.SetActive(newState && !m_Trial);
        m_UI.m_PurchaseButton?.SetActive(!newState && !m_Trial);
        m_UI.m_FreeTrialButton?.SetActive(m_Trial);
        m_UI.m_ActiveSubTitle?.sceneObject.SetActive(newState);
        m_UI.m_InactiveSubTitle?.SetActive(!newState);
    }

    private void OnTimeLeft(long left)
    {
        // When stopped, the text shows the length on offer, which a late tick must not overwrite.
        if (m_TimerRunning is { value: true })
            ShowTime(left);
    }

    private void ShowTime(long millis)
    {
        // Whole seconds by truncation: 61999 and 61000 both give 61 and write once, 60999 gives 60
        // and writes again.
        long second = millis / 1000;
        if (second == m_ShownSecond || m_UI.m_TimerText == null)
            return;
        m_ShownSecond = second;
        m_UI.m_TimerText.text = m_TimeFormat != null ? m_TimeFormat.GetTimeString(millis) : DeliveryClock.Format(millis);
    }

    public void OnRenewChanged(bool renew)
    {
        // Phrase 1 is for renewing and phrase 0 for not renewing; a container too short for the
        // index gives null, which ShowStatus turns into blank text.
        var phrase = m_StatusPhrases != null && m_StatusPhrases.length > (renew ? 1 : 0) ? m_StatusPhrases[renew ? 1 : 0] : null;
        PhraseId.AssignAndRegister(ref m_ActiveStatusPhrase, phrase, m_OnStatusPhrase ??= ShowStatus, true, true);
    }

    private void ShowStatus()
    {
        if (m_UI.m_ActiveSubTitle != null)
            m_UI.m_ActiveSubTitle.text = m_ActiveStatusPhrase?.phrase ?? string.Empty;
    }

    /// <summary>The free trial costs nothing and is asked for as such; the backend grants it only once per account.</summary>
    public void TryBuy()
    {
        // A running subscription cannot be bought again from the card.
        if (!m_Initialized || m_TimerRunning is { value: true })
            return;
        bool trial = m_Trial;
        // A trial skips payment; a purchase goes on only when the buy button reports success.
        if (!trial && (m_BuyButton == null || !m_BuyButton.TryBuy()))
            return;
        if (m_Save == null)
        {
            m_Save = new SimpleSubscription();
            m_Save.Register(m_OnRenew ??= OnRenewChanged);
            m_SubscriptionSaves?.Set(id, m_Save);
        }
        m_RequestData.trial = trial ? true : null;
        VarnexSimpleSubscription.Send(m_RequestData);
        // Cleared again because the request object is reused, so a later paid purchase does not go
        // out as a trial.
        m_RequestData.trial = null;
        long now = Utils.Time.GetCurrentTimeMillis();
        // The expiry is set locally without waiting for a reply: now 1000000 plus a length of
        // 86400000 gives 87400000.
        m_Save.expire = SubscriptionKeys.Expiry(now, trial ? m_TrialDuration : m_Duration);
        // Must precede the running flag, since OnTimerStateChange would otherwise keep the trial
        // button on.
        m_Trial = false;
        m_Save.renew = true;
        // The time is set before the flag because OnTimerStateChange reads it when the flag turns
        // true.
        if (m_Timer != null)
            m_Timer.value = SubscriptionKeys.TimeLeft(m_Save, now);
        if (m_TimerRunning != null)
            m_TimerRunning.value = true;
    }
}
