/*
 * Draws a lootbox card from a shared display record and reports the player's pick as a number.
 * Awake caches the components the drawing needs, then OnEnable subscribes to the record event and
 * draws the current record once; later changes reach UI.Set through OnDisplayChange. Claim writes
 * the card's number to an event and blocks itself until the card is enabled again. The icon and
 * phrase held by the UI part outlast a disable and are released in OnDestroy.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using SOEvents;
using SOEvents.UI;

namespace Fennick.UI.MainMenu;

/// <summary>One card of the lootbox row: shows its display record and writes its position when it is picked.</summary>
public class LootboxClaim : SceneComponent
{
    /// <summary>The card's visual parts: icon, tier badge, name and count.</summary>
    [Serializable]
    public class UI
    {
        public Image? m_Icon;
        public Image? m_Tier;
        public Text? m_Name;
        public Text? m_Count;
        [NonSerialized] public BaseFormat? m_Format;
        [NonSerialized] public PhraseId? m_Phrase;
        [NonSerialized] public IIndex[] m_IndexComponents = System.Array.Empty<IIndex>();
        [NonSerialized] private AssetReferenceValue? m_IconReference;
        [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnIcon;
        [NonSerialized] private Action? m_OnName;

        public void Create()
        {
            m_Format = m_Count?.GetComponent<BaseFormat>();
            // Passing true also finds components on inactive children, so a badge that starts
            // hidden still receives its tier.
            m_IndexComponents = m_Tier != null ? m_Tier.GetComponentsInChildren<IIndex>(true) : System.Array.Empty<IIndex>();
        }

        public void Set(RewardDisplayData? data)
        {
            // A null record leaves the card's last content in place.
            if (data == null)
                return;
            AssetReferenceValue.AssignAndLoad(ref m_IconReference, data.icon, m_OnIcon ??= OnIcon, true);
            if (m_Count != null)
                m_Count.text = Fennick.Game.Utils.Common.FormatString(m_Format, data.count.ToString(System.Globalization.CultureInfo.CurrentCulture));
            // The delegate is kept in a field because Release must unregister the same callback; a
            // null field there means no phrase was ever registered.
            PhraseId.AssignAndRegister(ref m_Phrase, data.name, m_OnName ??= RefreshName, true, false);
            RefreshName();
            if (m_Tier != null)
            {
                // A negative tier hides the badge and skips the index components; tier 2 shows it
                // and passes 2 to each of them.
                m_Tier.sceneObject.SetActive(data.tier >= 0);
                if (data.tier >= 0)
                {
                    foreach (var index in m_IndexComponents)
                        index.SetIndex(data.tier);
                }
            }
        }

        public void Release()
        {
            m_IconReference?.Release(m_OnIcon);
            m_IconReference = null;
            if (m_OnName != null)
                PhraseId.UnassignAndUnregister(ref m_Phrase, m_OnName);
        }

        private void RefreshName()
        {
            if (m_Name != null)
                m_Name.text = m_Phrase?.phrase ?? string.Empty;
        }

        private void OnIcon(ContentHandle<Sprite> handle)
        {
            // A handle without a sprite keeps the present image.
            if (m_Icon != null && handle.Result is { } sprite)
                m_Icon.sprite = sprite;
        }
    }

    [SerializeField] private IntEvent? m_LootboxClaim;
    [SerializeField] private int m_LootboxId;
    [SerializeField] private RewardDisplayDataEvent? m_RewardDisplay;
    [SerializeField] private UI m_Display = new();

    [NonSerialized] private bool m_Claimed;
    private Action? m_OnDisplay;

    public int lootboxId => m_LootboxId;

    public bool claimed => m_Claimed;

    protected override void Awake() => m_Display.Create();

    protected override void OnEnable()
    {
        m_Claimed = false;
        m_RewardDisplay?.Register(m_OnDisplay ??= OnDisplayChange);
        OnDisplayChange();
    }

    protected override void OnDisable()
    {
        if (m_OnDisplay != null)
            m_RewardDisplay?.Unregister(m_OnDisplay);
    }

    protected override void OnDestroy() => m_Display.Release();

    public void Claim()
    {
        if (m_Claimed)
            return;
        // Set before the event is written, so a listener that runs during the write already sees
        // the card as claimed.
        m_Claimed = true;
        if (m_LootboxClaim != null)
            m_LootboxClaim.value = m_LootboxId;
    }

    private void OnDisplayChange() => m_Display.Set(m_RewardDisplay?.value);
}
