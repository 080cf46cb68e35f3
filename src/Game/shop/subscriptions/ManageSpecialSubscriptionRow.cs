/*
 * Shows one saved subscription, chosen by SetKey, and lets the player switch its renewal. SetKey
 * may run before Awake, so the title and icon it assigns are hooked up there when they came first.
 * The timer and button listeners live only while the row is enabled, through Bind, whereas the
 * phrase, icon and renewal listeners last until they are replaced or the row is destroyed. A press
 * of the button flips the saved flag and sends the matching request.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>One running subscription in the management popup: its icon, title, time left and the renewal switch.</summary>
public class ManageSpecialSubscriptionRow : SceneComponent
{
    [Serializable]
    public class UI
    {
        public Image? m_Icon;
        public Text? m_Title;
        public Text? m_Timer;
        public Button? m_Cancel;
        public Text? m_ButtonText;
        public Text? m_StatusText;
    }

    [Serializable]
    public class Enums
    {
        public EnumValue m_Icon = new();
        public EnumValue m_Title = new();
    }

    [SerializeField] private MetaObjectContainer? m_Items;
    [SerializeField] private SimpleSubscriptionDictionary? m_Saves;
    [SerializeField] private RuntimeLongEventDictionary? m_Timers;
    [SerializeField] private TimeFormat? m_Format;
    [SerializeField] private PhraseIdContainer? m_ButtonPhrases;
    [SerializeField] private PhraseIdContainer? m_StatusPhrases;
    [SerializeField] private UI m_UI = new();
    [SerializeField] private Enums m_Enums = new();

    [NonSerialized] private Events.LongEvent? m_Timer;
    [NonSerialized] private SimpleSubscription? m_Save;
    /// <summary>
    /// Its id doubles as the row's key, written by SetKey only once both the configuration and the
    /// save are found.
    /// </summary>
    [NonSerialized] private readonly VarnexSimpleSubscription.RequestData m_Request = new(string.Empty, VarnexSimpleSubscription.ESubscriptionAction.Enable);
    [NonSerialized] private PhraseId? m_ActiveButtonPhrase;
    [NonSerialized] private PhraseId? m_ActiveStatusPhrase;
    [NonSerialized] private PhraseId? m_TitlePhrase;
    [NonSerialized] private AssetReferenceValue? m_Icon;
    /// <summary>
    /// Set once Awake has run; SetKey passes it on when it assigns the title and the icon.
    /// </summary>
    [NonSerialized] private bool m_Created;
    [NonSerialized] private bool m_Bound;
    /// <summary>
    /// The whole second now on screen; long.MinValue means none, a value that a division by 1000
    /// cannot give.
    /// </summary>
    [NonSerialized] private long m_ShownSecond = long.MinValue;
    /// <summary>
    /// Each delegate is created once and kept, so that unregistering passes the same instance that
    /// was registered.
    /// </summary>
    [NonSerialized] private Action<long>? m_OnTime;
    [NonSerialized] private Action<bool>? m_OnRenew;
    [NonSerialized] private Action? m_OnButtonPhrase;
    [NonSerialized] private Action? m_OnStatusPhrase;
    [NonSerialized] private Action? m_OnTitlePhrase;
    [NonSerialized] private Action? m_OnToggle;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnIcon;

    public string key => m_Request.id ?? string.Empty;

    protected override void Awake()
    {
        m_Created = true;
        m_Icon?.LoadAsset(m_OnIcon ??= SetIcon);
        m_ActiveButtonPhrase?.Register(m_OnButtonPhrase ??= ShowButton, true);
        m_ActiveStatusPhrase?.Register(m_OnStatusPhrase ??= ShowStatus, true);
        m_TitlePhrase?.Register(m_OnTitlePhrase ??= ShowTitle, true);
    }

    protected override void OnEnable() => Bind(true);

    protected override void OnDisable() => Bind(false);

    protected override void OnDestroy()
    {
        if (m_OnIcon != null)
            m_Icon?.Release(m_OnIcon);
        if (m_OnButtonPhrase != null)
            m_ActiveButtonPhrase?.Unregister(m_OnButtonPhrase);
        if (m_OnStatusPhrase != null)
            m_ActiveStatusPhrase?.Unregister(m_OnStatusPhrase);
        if (m_OnTitlePhrase != null)
            m_TitlePhrase?.Unregister(m_OnTitlePhrase);
        if (m_OnRenew != null)
            m_Save?.Unregister(m_OnRenew);
    }

    /// <summary>
    /// The m_Bound guard pairs each registration with one removal, even if the same state is asked
    /// for twice.
    /// </summary>
    private void Bind(bool bind)
    {
        if (bind == m_Bound)
            return;
        m_Bound = bind;
        if (bind)
        {
            m_UI.m_Cancel?.onClick.AddListener(m_OnToggle ??= OnResubToggle);
            m_Timer?.RegisterListener(m_OnTime ??= OnTimeLeft);
            // Draws the current value at once, since changes made while the row was disabled were
            // not heard.
            if (m_Timer != null)
                OnTimeLeft(m_Timer.value);
            return;
        }
        if (m_OnToggle != null)
            m_UI.m_Cancel?.onClick.RemoveListener(m_OnToggle);
        if (m_OnTime != null)
            m_Timer?.UnregisterListener(m_OnTime);
    }

    public void SetKey(string key)
    {
        // Leaves the previous save before taking another; otherwise its renewal changes would
        // still alter this row's texts. If the lookup below fails, m_Save stays null and the
        // button does nothing.
        if (m_OnRenew != null)
            m_Save?.Unregister(m_OnRenew);
        m_Save = null;
        var meta = m_Items?.Find(key);
        var save = m_Saves?.Get(key);
        if (meta == null || save == null)
            return;
        m_Request.id = key;
        var timer = m_Timers?.Get(key);
        // With the same timer the listener stays as it is. A different one is swapped here only
        // while the row is bound; otherwise the next Bind registers it.
        if (!ReferenceEquals(timer, m_Timer))
        {
            if (m_Bound && m_OnTime != null)
                m_Timer?.UnregisterListener(m_OnTime);
            m_Timer = timer;
            if (m_Bound)
                m_Timer?.RegisterListener(m_OnTime ??= OnTimeLeft);
        }
        // Forgets the shown second, so the new subscription's time is drawn even when it falls in
        // the same second as the old one's.
        m_ShownSecond = long.MinValue;
        if (m_Timer != null)
            OnTimeLeft(m_Timer.value);
        PhraseId.AssignAndRegister(ref m_TitlePhrase, (meta.Get(m_Enums.m_Title) as PhraseIdValue)?.value, m_OnTitlePhrase ??= ShowTitle, m_Created, m_Created);
        AssetReferenceValue.AssignAndLoad(ref m_Icon, meta.Get(m_Enums.m_Icon) as AssetReferenceValue, m_OnIcon ??= SetIcon, m_Created);
        m_Save = save;
        save.Register(m_OnRenew ??= RecheckButtonPhrase);
        // Shows the present state directly, without waiting for the flag to change.
        RecheckButtonPhrase(save.renew);
    }

    public void RecheckButtonPhrase(bool renew)
    {
        // Both phrase containers are ordered by state: entry 0 for renewal off, entry 1 for
        // renewal on.
        int index = renew ? 1 : 0;
        PhraseId.AssignAndRegister(ref m_ActiveButtonPhrase, Entry(m_ButtonPhrases, index), m_OnButtonPhrase ??= ShowButton, true, true);
        PhraseId.AssignAndRegister(ref m_ActiveStatusPhrase, Entry(m_StatusPhrases, index), m_OnStatusPhrase ??= ShowStatus, true, true);
    }

    public void OnResubToggle()
    {
        if (m_Save == null)
            return;
        m_Save.renew = !m_Save.renew;
        // The action follows the flag after the flip: a subscription that was renewing now has
        // false, so Disable is sent.
        m_Request.action = (int)(m_Save.renew ? VarnexSimpleSubscription.ESubscriptionAction.Enable : VarnexSimpleSubscription.ESubscriptionAction.Disable);
        VarnexSimpleSubscription.Send(m_Request);
    }

    private void OnTimeLeft(long left)
    {
        // The timer is in milliseconds, but the text is rewritten only when the whole second
        // changes: 61999 gives 61 and is drawn, 61000 gives 61 again and is skipped, 60999 gives
        // 60 and is drawn.
        long second = left / 1000;
        if (second == m_ShownSecond || m_UI.m_Timer == null)
            return;
        m_ShownSecond = second;
        m_UI.m_Timer.text = m_Format != null ? m_Format.GetTimeString(left) : DeliveryClock.Format(left);
    }

    /// <summary>
    /// A missing or too short container gives null instead of an index error.
    /// </summary>
    private static PhraseId? Entry(PhraseIdContainer? phrases, int index) => phrases != null && index < phrases.length ? phrases[index] : null;

    private void ShowButton() => Show(m_UI.m_ButtonText, m_ActiveButtonPhrase);

    private void ShowStatus() => Show(m_UI.m_StatusText, m_ActiveStatusPhrase);

    private void ShowTitle() => Show(m_UI.m_Title, m_TitlePhrase);

    /// <summary>
    /// A null phrase clears the field, so no text of an earlier phrase remains.
    /// </summary>
    private static void Show(Text? field, PhraseId? phrase)
    {
        if (field != null)
            field.text = phrase?.phrase ?? string.Empty;
    }

    private void SetIcon(ContentHandle<Sprite> handle)
    {
        // A load without a result leaves the present sprite in place.
        if (m_UI.m_Icon != null && handle.Result != null)
            m_UI.m_Icon.sprite = handle.Result;
    }
}
