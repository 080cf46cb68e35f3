/*
 * Shows the details of one trait and buys its next level. Refresh picks the trait from the current
 * nation's list, ReadLevel fills the level, price and bonuses from the save and the level table,
 * and the Show methods and WriteTexts put them on screen. That order matters, because the
 * description is formatted from bonuses that ReadLevel has prepared. A changed selection runs the
 * whole chain, while changed points only re-evaluate the purchase button. TryBuy changes points
 * and level locally, sends the purchase and reads the level again.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The detail panel of the selected trait: name, a description showing the bonuses after the next level, the level
/// count, the price and the purchase, which needs every trait it depends on to stand above it.
/// </summary>
public class TraitPreview : SceneComponent
{
    [Serializable]
    public class UI
    {
        public Text? m_Name;
        public Text? m_Description;
        public Text? m_Count;
        public Text? m_MaxCount;
        public Text? m_Price;
        public Image? m_Image;
        public Button? m_Purchase;
        public SceneObject? m_Max;
    }

    /// <summary>
    /// Keys of the fields to read: name, description, dependency and icon come from the trait's own
    /// object, price and the two bonuses from a row of its level table.
    /// </summary>
    [Serializable]
    public class Enums
    {
        public EnumValue m_Name = new();
        public EnumValue m_Description = new();
        public EnumValue m_Dependency = new();
        public EnumValue m_Icon = new();
        public EnumValue m_Price = new();
        public EnumValue m_Bonus1 = new();
        public EnumValue m_Bonus2 = new();
    }

    /// <summary>
    /// At most two decimals and no trailing zeros: 1.5 gives "1.5", 2 gives "2".
    /// </summary>
    private const string BonusFormat = "0.##";

    [SerializeField] private TraitSave m_TraitSave;
    [SerializeField] private MetaObjectContainerContainer m_TraitsBase;
    [SerializeField] private MetaObjectContainerContainer m_TraitsLevels;
    [SerializeField] private LongEvent m_TraitPoints;
    [SerializeField] private StringEvent m_CurrentTraitSelected;
    [SerializeField] private IntEvent m_CurrentNationSelected;
    [SerializeField] private UI m_UI = new();
    [SerializeField] private Enums m_Enums = new();

    [NonSerialized] private PhraseId? m_NamePhrase;
    [NonSerialized] private PhraseId? m_DescriptionPhrase;
    [NonSerialized] private AssetReferenceValue? m_Icon;
    [NonSerialized] private MetaObject? m_ActiveTrait;
    [NonSerialized] private string m_ID = string.Empty;
    /// <summary>
    /// Bonuses already multiplied and formatted by ReadLevel, kept so that WriteTexts can run again
    /// on a language change without reading the table.
    /// </summary>
    [NonSerialized] private string m_Bonus1 = "0";
    [NonSerialized] private string m_Bonus2 = "0";
    /// <summary>
    /// Numeric form of m_ID, used to look up the save; -1 until Refresh accepts a trait, which
    /// makes TryBuy return.
    /// </summary>
    [NonSerialized] private int m_Key = -1;
    [NonSerialized] private int m_Level;
    [NonSerialized] private int m_MaxLevel;
    /// <summary>
    /// Price of the next level; at the top level it is the price in the last row.
    /// </summary>
    [NonSerialized] private long m_Cost;
    [NonSerialized] private bool m_Started;
    [NonSerialized] private Action? m_OnTrait;
    [NonSerialized] private Action? m_OnPoints;
    [NonSerialized] private Action? m_OnLanguage;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnSprite;

    /// <summary>
    /// The delegates are cached, so OnDisable and OnDestroy unregister the same instances that were
    /// registered.
    /// </summary>
    private Action onTrait => m_OnTrait ??= Refresh;
    private Action onPoints => m_OnPoints ??= UpdatePurchasable;
    private Action onLanguage => m_OnLanguage ??= WriteTexts;
    private Action<ContentHandle<Sprite>> onSprite => m_OnSprite ??= OnSpriteLoaded;

    /// <summary>The id of the trait shown, which the purchase buys.</summary>
    public string shownTrait => m_ID;

    public int level => m_Level;

    /// <summary>
    /// The number of rows in the trait's level table.
    /// </summary>
    public int maxLevel => m_MaxLevel;

    public long cost => m_Cost;

    protected override void Start()
    {
        // OnEnable comes before Start the first time, so the first Refresh waits for Start and
        // later enables refresh by themselves.
        m_Started = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        m_CurrentTraitSelected?.Register(onTrait);
        m_TraitPoints?.Register(onPoints);
        if (m_Started)
            Refresh();
    }

    protected override void OnDisable()
    {
        m_CurrentTraitSelected?.Unregister(onTrait);
        m_TraitPoints?.Unregister(onPoints);
    }

    protected override void OnDestroy()
    {
        // Phrases and icon stay held while the panel is disabled, so they are let go here and not
        // in OnDisable.
        PhraseId.UnassignAndUnregister(ref m_NamePhrase, onLanguage);
        PhraseId.UnassignAndUnregister(ref m_DescriptionPhrase, onLanguage);
        m_Icon?.Release(onSprite);
    }

    /// <summary>Shows the selected trait of the current nation, or the nation's first trait when it has no such trait.</summary>
    public void Refresh()
    {
        int nation = m_CurrentNationSelected?.value ?? 0;
        var list = m_TraitsBase != null && nation >= 0 && nation < m_TraitsBase.length ? m_TraitsBase[nation] : null;
        if (list == null || list.length == 0 || list[0] == null)
        {
            Log.Error($"TraitPreview::Refresh nation {nation} has no traits", this);
            return;
        }
        string? selected = m_CurrentTraitSelected?.value;
        // An empty selection, or a trait that this nation lacks, falls back to the first trait.
        // The selection event is not rewritten, so m_ID can differ from its value.
        var trait = string.IsNullOrEmpty(selected) ? null : list.Find(selected);
        trait ??= list[0];
        if (!TraitIds.TryParse(trait.name, out int key))
        {
            Log.Error($"TraitPreview::Refresh trait {trait.name} of nation {nation} is not named by a number", this);
            return;
        }
        // ReadLevel looks up the table by m_ID and the save by m_Key, so both are set before it
        // runs.
        m_ID = trait.name;
        m_Key = key;
        m_ActiveTrait = trait;
        if (!ReadLevel(nation))
            return;
        ShowLevel();
        ShowBase();
        UpdatePurchasable();
    }

    /// <summary>Bound to the purchase button: buys the next level of the trait shown, when the rules allow it.</summary>
    public void TryBuy()
    {
        if (m_TraitPoints == null || m_TraitSave == null || m_Key < 0)
            return;
        // the button's state may be stale: the rules are checked again here
        if (m_Level >= m_MaxLevel || !DependenciesMet() || m_TraitPoints.value < m_Cost)
            return;
        // One copy of the price serves both the deduction and the sent delta, even if m_Cost
        // changes in between.
        long paid = m_Cost;
        m_TraitPoints.value = m_TraitPoints.value - paid;
        var info = m_TraitSave.FindOrCreate(m_Key);
        // Raises the level in the save's own entry; m_Level is only this panel's copy and is taken
        // from it afterwards.
        info.lvl = info.lvl + 1;
        m_Level = info.lvl;
        VarnexPurchaseTrait.Send(new VarnexPurchaseTrait.RequestData(m_ID), new VarnexPurchaseTrait.Delta(m_Key, paid));
        // Moves price and bonuses on to the following level. The trait itself is unchanged, so
        // ShowBase is not needed and rewriting the texts is enough.
        if (ReadLevel(m_CurrentNationSelected?.value ?? 0))
        {
            ShowLevel();
            WriteTexts();
        }
        UpdatePurchasable();
    }

    /// <summary>Every trait this one depends on must stand above its level; a trait without dependencies always may rise.</summary>
    public bool DependenciesMet()
    {
        // A missing field, or one that is not a string array, counts as having no dependencies.
        if (m_ActiveTrait?.Get(m_Enums.m_Dependency) is not StringArrayValue { value: { } dependencies })
            return true;
        foreach (var dependency in dependencies)
        {
            // A malformed dependency blocks the purchase instead of being skipped.
            if (!TraitIds.TryParse(dependency, out int id))
            {
                Log.Error($"TraitPreview::DependenciesMet trait {m_ID} depends on {dependency}, which is not a trait id", this);
                return false;
            }
            // Strictly above: with this trait at level 2, a dependency at 2 refuses and one at 3
            // passes. Even the first level needs each dependency at 1 or more.
            if (m_TraitSave.FindOrCreate(id).lvl <= m_Level)
                return false;
        }
        return true;
    }

    /// <summary>A bonus times the level multiplier, at most two decimals, with a point whatever the language.</summary>
    public static string FormatBonus(float bonus, int multiplier)
        => (multiplier * bonus).ToString(BonusFormat, CultureInfo.InvariantCulture).Replace(',', '.');

    /// <summary>
    /// Reads the state for the next level and returns false after logging when the table or a field
    /// cannot be read. Row i holds the price of going from level i to i + 1. With 5 rows and level
    /// 2, row 2 is read and the multiplier is 3, so a bonus of 1.5 shows as "4.5". At level 5 both
    /// are capped, to row 4 and multiplier 5.
    /// </summary>
    private bool ReadLevel(int nation)
    {
        var levels = m_TraitsLevels != null && nation >= 0 && nation < m_TraitsLevels.length
            ? m_TraitsLevels[nation]?.Find(m_ID)?.value as MetaContainer
            : null;
        if (levels == null || levels.lenght == 0)
        {
            Log.Error($"TraitPreview::Refresh trait {m_ID} of nation {nation} has no levels", this);
            return false;
        }
        m_Level = m_TraitSave.FindOrCreate(m_Key).lvl;
        m_MaxLevel = levels.lenght;
        var row = levels[System.Math.Min(m_Level, m_MaxLevel - 1)] as EnumLinkedContainer;
        try
        {
            const string owner = nameof(TraitPreview);
            // All three values are read before a field is assigned, so a failed read leaves the
            // former price and bonuses together.
            long price = Value.ReadValue<LongValue, long>(row!, m_Enums.m_Price, owner, "price");
            float bonus1 = Value.ReadValue<FloatValue, float>(row!, m_Enums.m_Bonus1, owner, "bonus1");
            float bonus2 = Value.ReadValue<FloatValue, float>(row!, m_Enums.m_Bonus2, owner, "bonus2");
            int multiplier = System.Math.Min(m_Level + 1, m_MaxLevel);
            m_Bonus1 = FormatBonus(bonus1, multiplier);
            m_Bonus2 = FormatBonus(bonus2, multiplier);
            m_Cost = price;
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"TraitPreview::Refresh trait {m_ID} level {m_Level}: {e.Message}", this);
            return false;
        }
        return true;
    }

    private void ShowLevel()
    {
        if (m_UI.m_MaxCount != null)
            m_UI.m_MaxCount.text = string.Format(CultureInfo.CurrentCulture, "/{0}", m_MaxLevel);
        if (m_UI.m_Count != null)
            m_UI.m_Count.text = m_Level.ToString(CultureInfo.CurrentCulture);
        if (m_UI.m_Price != null)
            m_UI.m_Price.text = m_Cost.ToString(CultureInfo.CurrentCulture);
        // At the top level the max marker replaces the purchase button; below it the button
        // returns.
        bool top = m_Level >= m_MaxLevel;
        m_UI.m_Max?.SetActive(top);
        m_UI.m_Purchase?.sceneObject.SetActive(!top);
    }

    private void ShowBase()
    {
        if (m_ActiveTrait == null)
            return;
        // Fields are read in order and a failure skips the rest: an unreadable description keeps
        // the name but leaves description and icon null.
        PhraseId? name = null, description = null;
        AssetReferenceValue? icon = null;
        try
        {
            const string owner = nameof(TraitPreview);
            name = Value.ReadValue<PhraseIdValue, PhraseId>(m_ActiveTrait, m_Enums.m_Name, owner, "name");
            description = Value.ReadValue<PhraseIdValue, PhraseId>(m_ActiveTrait, m_Enums.m_Description, owner, "description");
            icon = Value.ReadValue(m_ActiveTrait, m_Enums.m_Icon, owner, "icon");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"TraitPreview::Refresh trait {m_ID}: {e.Message}", this);
        }
        // Both phrases share one callback, so a language change to either rewrites name and
        // description together.
        PhraseId.AssignAndRegister(ref m_NamePhrase, name, onLanguage, true, false);
        PhraseId.AssignAndRegister(ref m_DescriptionPhrase, description, onLanguage, true, false);
        AssetReferenceValue.AssignAndLoad(ref m_Icon, icon, onSprite, true);
        WriteTexts();
    }

    private void WriteTexts()
    {
        if (m_UI.m_Name != null)
            m_UI.m_Name.text = m_NamePhrase?.phrase ?? string.Empty;
        if (m_UI.m_Description == null)
            return;
        string format = m_DescriptionPhrase?.phrase ?? string.Empty;
        try
        {
            // The phrase is the format: {0} is the first bonus and {1} the second. Both are
            // strings already, so the current culture does not alter their decimal point. A phrase
            // asking for {2} throws and is shown raw instead.
            m_UI.m_Description.text = string.Format(CultureInfo.CurrentCulture, format, m_Bonus1, m_Bonus2);
        }
        catch (FormatException)
        {
            Log.Error($"TraitPreview::WriteTexts the description of trait {m_ID} is not a format of two bonuses", this);
            m_UI.m_Description.text = format;
        }
    }

    private void UpdatePurchasable()
    {
        // Stays disabled until a level table has been read, since m_MaxLevel is 0 before that. The
        // top level is not tested here because ShowLevel hides the button then, and TryBuy checks
        // it again.
        if (m_UI.m_Purchase != null)
            m_UI.m_Purchase.interactable = m_MaxLevel > 0 && DependenciesMet() && (m_TraitPoints?.value ?? 0) >= m_Cost;
    }

    private void OnSpriteLoaded(ContentHandle<Sprite> handle)
    {
        // Without a loaded sprite the image keeps the one it has.
        if (m_UI.m_Image != null && handle.Result != null)
            m_UI.m_Image.sprite = handle.Result;
    }
}
