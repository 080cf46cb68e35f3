/*
 * Follows one currency channel at a time and writes its value to the text through an optional
 * format. SetData chooses the channel and icon, while enabling and disabling only attach and
 * detach the listener, so a reused row can be given another currency.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Game.Utils;
using SOEvents;
using SOEvents.UI;

namespace Fennick.UI.MainMenu;

/// <summary>One event-currency row of the battle results: the currency's icon and its amount, kept live.</summary>
public class VarnexOfferBattleEndSingleRewardDisplay : SceneComponent
{
    [SerializeField] private Text? m_Count;
    [SerializeField] private Image? m_Icon;

    [NonSerialized] private LongEvent? m_ActiveCount;
    [NonSerialized] private AssetReferenceValue? m_IconReference;
    [NonSerialized] private BaseFormat? m_Format;
    /// <summary>
    /// Tells the icon helper whether Awake has run; an icon assigned earlier is loaded by Awake.
    /// </summary>
    [NonSerialized] private bool m_Created;
    private Action? m_OnAmount;
    private Action<ContentHandle<Sprite>>? m_OnIcon;

    private Action amount => m_OnAmount ??= UpdateAmount;
    private Action<ContentHandle<Sprite>> icon => m_OnIcon ??= OnIcon;

    protected override void Awake()
    {
        m_Format = GetComponent<BaseFormat>();
        m_Created = true;
        m_IconReference?.LoadAsset(icon);
    }

    public void SetData(LongEvent currency, RewardDisplayData? record)
    {
        // The same currency is not registered again, and a null one leaves the current channel in
        // place. The old channel is released first, otherwise it would go on refreshing this row.
        if (currency != null && !ReferenceEquals(currency, m_ActiveCount))
        {
            m_ActiveCount?.Unregister(amount);
            m_ActiveCount = currency;
            m_ActiveCount.Register(amount);
            UpdateAmount();
        }
        // Outside the check above, because the icon may differ even when the currency is the same.
        AssetReferenceValue.AssignAndLoad(ref m_IconReference, record?.icon, icon, m_Created);
    }

    protected override void OnEnable()
    {
        if (m_ActiveCount == null)
            return;
        // SetData may have registered already, so removing the listener first prevents a double
        // registration.
        m_ActiveCount.Unregister(amount);
        m_ActiveCount.Register(amount);
        // The amount may have changed while the row was disabled and not listening.
        UpdateAmount();
    }

    /// <summary>
    /// The channel itself is kept, so OnEnable can take it up again.
    /// </summary>
    protected override void OnDisable() => m_ActiveCount?.Unregister(amount);

    protected override void OnDestroy() => m_IconReference?.Release(icon);

    private void UpdateAmount()
    {
        if (m_Count != null && m_ActiveCount != null)
            m_Count.text = Common.FormatString(m_Format, m_ActiveCount.value.ToString(CultureInfo.InvariantCulture));
    }

    private void OnIcon(ContentHandle<Sprite> handle)
    {
        if (m_Icon != null && handle.Result is { } sprite)
            m_Icon.sprite = sprite;
    }
}
