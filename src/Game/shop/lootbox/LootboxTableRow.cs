/*
 * Draws one drop-table entry and keeps its name in step with its language phrase. SetData takes a
 * new entry, moves the phrase callback over to it and rewrites texts, rarity colours and badges; a
 * null entry goes to Empty instead. The callback is held only while the component is enabled:
 * OnEnable registers and redraws the name, OnDisable unregisters.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs.Language;
using Fennick.VarnexData;
using Fennick.UI.Elements;
using SOEvents.UI;

namespace Fennick.UI.MainMenu;

/// <summary>
/// One drop-table row: name, count per drop (none for a single one), total, coloured by rarity; the tier badge shows
/// for rows with a tier, except meds, which have none.
/// </summary>
public class LootboxTableRow : SceneComponent
{
    [SerializeField] private Text? m_NameField;
    [SerializeField] private Text? m_Count;
    [SerializeField] private Text? m_TotalCount;
    [SerializeField] private Image? m_Background;
    [SerializeField] private SceneObject? m_TotalBackground;
    [SerializeField] private TextColorVariableContainerIndexDisplay?[] m_RarityIndexes = System.Array.Empty<TextColorVariableContainerIndexDisplay?>();
    /// <summary>The tier badges: components that show an index (sprite or text displays).</summary>
    [SerializeField] private SceneComponent?[] m_TierIndexes = System.Array.Empty<SceneComponent?>();

    [NonSerialized] private LootboxTableRowData? m_Data;
    [NonSerialized] private BaseFormat? m_Format;
    /// <summary>
    /// True while UpdateName is registered on the phrase of m_Data, which prevents a double
    /// registration and tells Unregister whether there is anything to undo.
    /// </summary>
    [NonSerialized] private bool m_Registered;
    private Action? m_OnName;

    public LootboxTableRowData? data => m_Data;

    protected override void Awake() => m_Format = GetComponent<BaseFormat>();

    protected override void OnEnable()
    {
        Register();
        UpdateName();
    }

    protected override void OnDisable() => Unregister();

    public void SetData(LootboxTableRowData? row, Color color)
    {
        // Set ahead of the early returns, so empty and unchanged rows still take their new stripe
        // colour.
        if (m_Background != null)
            m_Background.color = color;
        m_TotalBackground?.SetActive(row != null);
        if (row == null)
        {
            Empty();
            return;
        }
        if (ReferenceEquals(row, m_Data))
            return;
        // Must come before m_Data changes: Unregister finds the phrase through m_Data, so swapping
        // first would leave the callback on the old phrase.
        Unregister();
        m_Data = row;
        // An inactive row skips this and registers in OnEnable.
        if (sceneObject.activeInHierarchy)
            Register();
        UpdateName();
        // A count of 1 leaves the text empty, a count of 2 is shown.
        if (m_Count != null)
            m_Count.text = row.count < 2 ? string.Empty : Format(row.count);
        if (m_TotalCount != null)
            m_TotalCount.text = Format(row.totalCount);
        foreach (var rarity in m_RarityIndexes)
            rarity?.SetIndex(row.rare);
        // The type is parsed ignoring case: "Meds" with tier 2 hides the badges, while a type that
        // does not parse, with tier 0, shows them at index 0.
        bool hasTier = HasTier(row);
        foreach (var tier in m_TierIndexes)
        {
            if (tier == null)
                continue;
            tier.sceneObject.SetActive(hasTier);
            if (hasTier)
                (tier as IIndex)?.SetIndex(row.tier);
        }
    }

    /// <summary>A tier of 0 or more, unless the row is meds; a type that is no consumable kind counts as tiered.</summary>
    public static bool HasTier(LootboxTableRowData row)
        => row.tier >= 0 && !(Enum.TryParse<EConsumableType>(row.type, true, out var kind) && Enum.IsDefined(kind) && kind == EConsumableType.meds);

    public void Empty()
    {
        Unregister();
        // Forgetting the entry also lets the same one be drawn again later, since SetData skips an
        // entry it already holds.
        m_Data = null;
        if (m_NameField != null)
            m_NameField.text = string.Empty;
        if (m_Count != null)
            m_Count.text = string.Empty;
        if (m_TotalCount != null)
            m_TotalCount.text = string.Empty;
        foreach (var tier in m_TierIndexes)
            tier?.sceneObject.SetActive(false);
    }

    public void Register()
    {
        if (m_Registered || m_Data?.namePhrase == null)
            return;
        m_Data.namePhrase.Register(m_OnName ??= UpdateName, false);
        m_Registered = true;
    }

    public void Unregister()
    {
        if (!m_Registered)
            return;
        if (m_OnName != null)
            m_Data?.namePhrase?.Unregister(m_OnName);
        m_Registered = false;
    }

    public void UpdateName()
    {
        if (m_NameField == null || m_Data == null)
            return;
        var phrase = m_Data.namePhrase?.phrase;
        // The phrase wins; a missing or empty one falls back to the entry's plain name, then to
        // empty text.
        m_NameField.text = string.IsNullOrEmpty(phrase) ? m_Data.itemName ?? string.Empty : phrase;
    }

    private string Format(long value) => Fennick.Game.Utils.Common.FormatString(m_Format, value.ToString(CultureInfo.CurrentCulture));
}
