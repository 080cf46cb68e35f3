/*
 * Shows one achievement from its meta data, its claimed level count and its tracked progress, and
 * carries out the claim of the next level. SetData copies the meta data into per-level arrays and
 * ends in UpdateData, which recomputes level, progress, reward and visibility; tracking changes,
 * ForceUpdate and Claim go through the same method. SetData and Awake may come in either order,
 * with m_Initialized and m_Created telling each what the other has done. Phrase and icon callbacks
 * write their own text or sprite when they arrive. The static Compare gives AchievementsTable its
 * order.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// One achievement in the achievements window: its level, the progress towards the next one, the reward and the
/// claim. Listens only to its own event's changes.
/// </summary>
public class AchievementRow : SceneComponent
{
    public const string NameFormat = "{0} {1}";
    public const string CountFormat = "{0}/{1}";

    [Serializable]
    public class UI
    {
        public ProgressBar? m_ProgressBar;
        public Text? m_Name;
        public Text? m_Description;
        public Text? m_RewardText;
        public Text? m_RewardDescriptionText;
        public Text? m_CountDisplay;
        public Text? m_Completed;
        public Image? m_Icon;
        public Image? m_RewardIcon;
        public Image? m_Background;
        public Button? m_ClaimButton;
        public SceneObject? m_DescriptionBackground;
    }

    [Serializable]
    public class Enums
    {
        public EnumValue? m_Name;
        public EnumValue? m_Description;
        public EnumValue? m_Icon;
        public EnumValue? m_RewardIcon;
        public EnumValue? m_RewardDescription;
        public EnumValue? m_Tracker;
        public EnumValue? m_Rarity;
        public EnumValue? m_TrackerCount;
        public EnumValue? m_RewardText;
        public EnumValue? m_RewardValue;
    }

    [SerializeField] private SOEvent? m_Claim;
    [SerializeField] private AchievementTrackingData? m_TrackingData;
    [SerializeField] private AchievementsClaimedData? m_ClaimData;
    [SerializeField] private StringContainer? m_RomanNumbers;
    [SerializeField] private ColorVariable? m_CountColor;
    [SerializeField] private PhraseId? m_HiddenAchievementPhrase;
    [SerializeField] private UI m_UI = new();
    [SerializeField] private Enums m_Enums = new();

    /// <summary>
    /// The event whose changes this row reacts to; UpdateData ignores others except All.
    /// </summary>
    private EAchievementEvent m_Achievement;
    /// <summary>
    /// The next three arrays hold one element per level and share the level index, which is the
    /// number of levels already claimed.
    /// </summary>
    private string[] m_Rewards = System.Array.Empty<string>();
    private float[] m_RewardValues = System.Array.Empty<float>();
    private int[] m_TrackerValues = System.Array.Empty<int>();
    /// <summary>
    /// m_DescriptionPhrase is the phrase on display; m_DescriptionValue is the real description,
    /// kept aside while a hidden achievement displays the substitute.
    /// </summary>
    private PhraseId? m_NamePhrase, m_DescriptionPhrase, m_RewardPhrase, m_DescriptionValue;
    /// <summary>
    /// Shown until UpdateData picks a level's text; a row first set up without levels keeps it.
    /// </summary>
    private string m_Reward = "REWARD";
    private int m_RewardValue;
    private int m_CurrentLevel;
    private int m_Id;
    /// <summary>
    /// m_Initialized is raised by SetData and m_Created by Awake. Phrase registration and icon
    /// loading need both, so whichever method runs second starts them.
    /// </summary>
    private bool m_Initialized, m_Completed, m_ShowLevel, m_Hidden, m_Created;
    private AssetReferenceValue? m_IconAsset, m_RewardIconAsset;
    private Action[] m_OnClaim = System.Array.Empty<Action>();
    private AchievementRowClaim? m_RewardClaim;
    private Action? m_OnName, m_OnDescription, m_OnRewardText;
    private AchievementTrackingData.AchievementChangeDelegate? m_OnTracking;

    /// <summary>
    /// A finished row reports -1, below the 0 to 1 range of ProgressFraction, which is what puts it
    /// behind unfinished rows in Compare.
    /// </summary>
    public float progress => m_Completed ? -1f : m_UI.m_ProgressBar != null ? m_UI.m_ProgressBar.progress : ProgressFraction();

    public bool completed => m_Completed;

    public int currentLevel => m_CurrentLevel;

    public int id => m_Id;

    public EAchievementEvent achievement => m_Achievement;

    protected override void Awake()
    {
        m_Created = true;
        m_RewardClaim = GetComponent<AchievementRowClaim>();
        // The callback can arrive before SetData has run; UpdateData returns early in that case.
        m_TrackingData?.Register(m_OnTracking ??= UpdateData);
        // set-up requested before creation starts its loads and phrases now
        if (m_Initialized)
        {
            m_IconAsset?.LoadAsset<Sprite>(OnIconLoaded);
            m_RewardIconAsset?.LoadAsset<Sprite>(OnRewardIconLoaded);
            m_NamePhrase?.Register(m_OnName ??= WriteName, true);
            m_DescriptionPhrase?.Register(m_OnDescription ??= WriteDescription, true);
            m_RewardPhrase?.Register(m_OnRewardText ??= WriteRewardText, true);
        }
    }

    protected override void OnDestroy()
    {
        if (m_OnTracking != null)
            m_TrackingData?.Unregister(m_OnTracking);
        // Each phrase is unregistered with the same cached delegate that registered it; the
        // fallback creates one where none was needed before, so the call has a callback to pass.
        PhraseId.UnassignAndUnregister(ref m_NamePhrase, m_OnName ??= WriteName);
        PhraseId.UnassignAndUnregister(ref m_DescriptionPhrase, m_OnDescription ??= WriteDescription);
        PhraseId.UnassignAndUnregister(ref m_RewardPhrase, m_OnRewardText ??= WriteRewardText);
        m_IconAsset?.Release<Sprite>(OnIconLoaded);
        m_RewardIconAsset?.Release<Sprite>(OnRewardIconLoaded);
    }

    public void SetData(MetaObject baseObject, MetaContainer levels)
    {
        ArgumentNullException.ThrowIfNull(baseObject);
        ArgumentNullException.ThrowIfNull(levels);
        m_Initialized = true;
        // The name has to be an integer because claims are read, stored and sent by that number.
        // On failure the error is logged and m_Id keeps its earlier value, 0 in a new row.
        if (int.TryParse(baseObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
            m_Id = parsed;
        else
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}::{1}:Invalid Achievement ID. Cannot convert to int. ID:{2}", nameof(AchievementRow), nameof(SetData), baseObject.name), this);
        // Looked up here as well as in Awake, since SetData may run first and the claim component
        // needs its id and reward before any claim.
        m_RewardClaim ??= GetComponent<AchievementRowClaim>();
        m_RewardClaim?.SetId(baseObject.name);
        m_RewardClaim?.SetRewardData(baseObject);

        m_Achievement = (EAchievementEvent)Int(baseObject, m_Enums.m_Tracker, -1);
        // A rarity of 2 marks the achievement as hidden; a missing rarity reads as 0, so the
        // achievement is shown openly.
        m_Hidden = Int(baseObject, m_Enums.m_Rarity, 0) == 2;

        // Must be set before the displayed phrase is chosen below, because a hidden row later
        // swaps to it in RevealDescription.
        m_DescriptionValue = Phrase(baseObject, m_Enums.m_Description);
        PhraseId.AssignAndRegister(ref m_NamePhrase, Phrase(baseObject, m_Enums.m_Name), m_OnName ??= WriteName, m_Created, m_Created);
        PhraseId.AssignAndRegister(ref m_RewardPhrase, Phrase(baseObject, m_Enums.m_RewardDescription), m_OnRewardText ??= WriteRewardText, m_Created, m_Created);
        PhraseId.AssignAndRegister(ref m_DescriptionPhrase, m_Hidden ? m_HiddenAchievementPhrase : m_DescriptionValue, m_OnDescription ??= WriteDescription, m_Created, m_Created);
        AssetReferenceValue.AssignAndLoad<Sprite>(ref m_IconAsset, m_Enums.m_Icon != null ? baseObject.Get(m_Enums.m_Icon) as AssetReferenceValue : null, OnIconLoaded, m_Created);
        var rewardIcon = m_Enums.m_RewardIcon != null ? baseObject.Get(m_Enums.m_RewardIcon) as AssetReferenceValue : null;
        // A missing reference and one with a blank value are treated alike: the image object is
        // switched off and no load is requested.
        bool noRewardIcon = rewardIcon == null || string.IsNullOrEmpty(rewardIcon.value);
        if (m_UI.m_RewardIcon != null)
            m_UI.m_RewardIcon.sceneObject.SetActive(!noRewardIcon);
        if (!noRewardIcon)
            AssetReferenceValue.AssignAndLoad<Sprite>(ref m_RewardIconAsset, rewardIcon, OnRewardIconLoaded, m_Created);

        // A null level still takes its slot, with target 0, an empty text and value 0, so indices
        // keep matching the claimed count.
        int n = levels.lenght;
        m_TrackerValues = new int[n];
        m_Rewards = new string[n];
        m_RewardValues = new float[n];
        for (int k = 0; k < n; k++)
        {
            var level = levels[k];
            m_TrackerValues[k] = level != null ? Int(level, m_Enums.m_TrackerCount, 0) : 0;
            m_Rewards[k] = level != null && m_Enums.m_RewardText != null && level.Get(m_Enums.m_RewardText) is StringValue text ? text.value ?? "" : "";
            m_RewardValues[k] = level != null && m_Enums.m_RewardValue != null && level.Get(m_Enums.m_RewardValue) is FloatValue value ? value.value : 0f;
        }
        // An achievement with a single level shows its name without a numeral.
        m_ShowLevel = n > 1;
        // Has to come last: it reads the id, the event and the level arrays filled above.
        UpdateData(m_Achievement);
    }

    public void ForceUpdate() => UpdateData(m_Achievement);

    public void UpdateData(EAchievementEvent changed)
    {
        if (!m_Initialized || (changed != m_Achievement && changed != EAchievementEvent.All))
            return;
        int n = m_TrackerValues.Length;
        // The claim data is the source of the level, so a level changed only in this field is
        // overwritten here.
        m_CurrentLevel = m_ClaimData?.Read(m_Id) ?? 0;
        if (m_CurrentLevel > n)
        {
            // the backend counted more claims than this build has levels: shown as finished
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "AchievementRow::UpdateData achievement {0} has {1} claims but {2} levels", m_Id, m_CurrentLevel, n), this);
            m_CurrentLevel = n;
        }
        // An achievement without levels never counts as completed: it skips both branches below
        // and only its visibility, listeners and name are refreshed.
        m_Completed = n > 0 && m_CurrentLevel == n;
        // Runs before the reward texts are handled, because it switches both of them on for an
        // unfinished row and the code below then turns one off.
        ShowCompleted(m_Completed);
        if (!m_Completed && n > 0)
        {
            int l = m_CurrentLevel;
            // Targets are totals, while the bar shows only the stretch since the last claimed
            // level. With targets 10, 30 and 60, one claim and 25 tracked, previous is 10, next is
            // 30, maximum is 20 and value is 15, shown as 15/20.
            int previous = l < 1 ? 0 : m_TrackerValues[l - 1];
            int next = m_TrackerValues[l];
            int maximum = next - previous;
            long tracked = m_TrackingData?.Read(m_Achievement) ?? 0;
            // The tracked count is capped at the target while still a long, so a count beyond the
            // int range cannot overflow the cast. With 45 tracked in the example above, the cap
            // gives 30 - 10 = 20, the full stretch, and the level is reached.
            int value = (int)(System.Math.Min(next, tracked) - previous);
            bool reached = value >= maximum;
            if (m_UI.m_ClaimButton != null)
                m_UI.m_ClaimButton.interactable = reached;
            if (m_UI.m_ProgressBar != null)
            {
                // The range is set before the value, so the bar receives the new value against the
                // new level's maximum.
                m_UI.m_ProgressBar.maxValue = maximum;
                m_UI.m_ProgressBar.ChangeValue(value, false);
            }
            // Kept for ProgressFraction, which stands in when the row has no progress bar.
            m_Value = value;
            m_Maximum = maximum;
            if (m_UI.m_CountDisplay != null)
            {
                var shown = value.ToString(CultureInfo.CurrentCulture);
                if (m_CountColor != null)
                    shown = Common.ColorString(shown, m_CountColor.m_Value);
                m_UI.m_CountDisplay.text = string.Format(CultureInfo.CurrentCulture, CountFormat, shown, maximum);
            }
            // With a reward phrase the formatted description is shown and the plain text hidden;
            // without one it is the reverse.
            bool description = m_RewardPhrase != null;
            if (m_UI.m_RewardText != null)
                m_UI.m_RewardText.sceneObject.SetActive(!description);
            if (m_UI.m_RewardDescriptionText != null)
                m_UI.m_RewardDescriptionText.sceneObject.SetActive(description);
            m_Reward = m_Rewards[l];
            // The cast drops the fraction, so 2.9 is paid as 2.
            m_RewardValue = (int)m_RewardValues[l];
            WriteRewardText();
            // The real description of a hidden achievement appears as soon as its current level
            // can be claimed, not only after the claim.
            if (reached)
                RevealDescription();
        }
        else if (m_Completed && m_Hidden)
        {
            RevealDescription();
        }
        // These listeners run on each refresh that passes the guard at the top, not only after a
        // claim, so a listener must not call UpdateData or ForceUpdate on this row or it would
        // recurse. The local keeps the loop on one array while registering or unregistering puts
        // another in the field.
        var listeners = m_OnClaim;
        for (int i = 0; i < listeners.Length; i++)
            listeners[i]();
        WriteName();
    }

    /// <summary>The claim button: the next level is taken locally at once, the backend confirms it.</summary>
    public void Claim()
    {
        // Also covers a row without levels, where 0 >= 0 returns before anything is sent.
        if (m_Completed || m_CurrentLevel >= m_TrackerValues.Length)
            return;
        m_CurrentLevel += 1;
        // Must precede UpdateData, which reads the level back from the claim data and would
        // otherwise undo the step just taken.
        m_ClaimData?.Append(m_Id, 1);
        VarnexClaimAchievement.Send(m_Id);
        // Called before UpdateData, while m_RewardValue still belongs to the level being claimed;
        // the refresh replaces it with the next level's value. The first argument is already the
        // new count, so the first claim passes 1.
        m_RewardClaim?.Claim(m_CurrentLevel, m_RewardValue, m_Completed);
        m_Claim?.Raise();
        UpdateData(m_Achievement);
    }

    /// <summary>Higher progress first, finished rows last, equal progress by ascending id.</summary>
    public static int Compare(AchievementRow? row1, AchievementRow? row2)
    {
        if (ReferenceEquals(row1, row2))
            return 0;
        if (row1 is null)
            return 1;
        if (row2 is null)
            return -1;
        // The operands are swapped for descending order: 0.5 against 0.25 compares 0.25 with 0.5,
        // gives a negative result and puts the first row ahead.
        int byProgress = row2.progress.CompareTo(row1.progress);
        return byProgress != 0 ? byProgress : row1.m_Id.CompareTo(row2.m_Id);
    }

    public void SetOrder(int position) => transform.SetSiblingIndex(position);

    public void SetBackgroundColor(Color color)
    {
        if (m_UI.m_Background != null)
            m_UI.m_Background.color = color;
    }

    public void RegisterClaim(Action callback) => m_OnClaim = Events.CallbackArray.Append(m_OnClaim, callback);

    public void UnregisterClaim(Action callback) => m_OnClaim = Events.CallbackArray.RemoveLast(m_OnClaim, callback);

    private int m_Value;
    private int m_Maximum;

    /// <summary>
    /// A stretch of zero or less gives 0 instead of a division by it; 15 of 20 gives 0.75.
    /// </summary>
    private float ProgressFraction() => m_Maximum <= 0 ? 0f : System.Math.Clamp(m_Value / (float)m_Maximum, 0f, 1f);

    private void ShowCompleted(bool done)
    {
        if (m_UI.m_Completed != null)
            m_UI.m_Completed.sceneObject.SetActive(done);
        // Both reward texts are switched together here; for an unfinished row UpdateData then
        // chooses which of them stays.
        SetShown(m_UI.m_RewardText, !done);
        SetShown(m_UI.m_RewardDescriptionText, !done);
        SetShown(m_UI.m_CountDisplay, !done);
        SetShown(m_UI.m_ProgressBar, !done);
        SetShown(m_UI.m_ClaimButton, !done);
        if (m_UI.m_DescriptionBackground)
            m_UI.m_DescriptionBackground!.SetActive(!done);
    }

    private static void SetShown(SceneComponent? component, bool shown)
    {
        if (component != null)
            component.sceneObject.SetActive(shown);
    }

    private void RevealDescription()
    {
        // The reference check keeps repeated refreshes from registering the same phrase again.
        // Once revealed, the description stays until SetData assigns the phrase anew.
        if (m_Hidden && !ReferenceEquals(m_DescriptionPhrase, m_DescriptionValue))
            PhraseId.AssignAndRegister(ref m_DescriptionPhrase, m_DescriptionValue, m_OnDescription ??= WriteDescription, m_Created, m_Created);
    }

    private void WriteName()
    {
        if (m_UI.m_Name == null)
            return;
        var name = m_NamePhrase?.phrase ?? string.Empty;
        // The numeral names the level being worked on, one above the claimed count: with no claims
        // it reads element 1 of the list, after one claim element 2.
        m_UI.m_Name.text = m_ShowLevel ? string.Format(CultureInfo.CurrentCulture, NameFormat, name, Numeral(m_CurrentLevel + 1)) : name;
    }

    /// <summary>The numeral of a level; past the end of the list the last one, with a logged error.</summary>
    private string Numeral(int index)
    {
        int count = m_RomanNumbers?.length ?? 0;
        if (count == 0)
            return string.Empty;
        // With five elements, index 6 is logged and element 4 is shown.
        if (index >= count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "AchievementRow::WriteName achievement {0} has no numeral {1}; the last one is shown", m_Id, index), this);
            index = count - 1;
        }
        return m_RomanNumbers![System.Math.Max(0, index)] ?? string.Empty;
    }

    private void WriteDescription()
    {
        if (m_UI.m_Description != null)
            m_UI.m_Description.text = m_DescriptionPhrase?.phrase ?? string.Empty;
    }

    private void WriteRewardText()
    {
        // Runs from UpdateData when the level's reward changes and from the phrase callback when
        // the wording changes, so it takes both parts from fields.
        if (m_UI.m_RewardText != null)
            m_UI.m_RewardText.text = m_Reward;
        if (m_UI.m_RewardDescriptionText != null && m_RewardPhrase != null)
            m_UI.m_RewardDescriptionText.text = Format(m_RewardPhrase.phrase, m_Reward);
    }

    private string Format(string format, string reward)
    {
        // The phrase comes from language data, and one such as "{1}" makes string.Format throw;
        // the raw phrase is then shown and the error logged, so the refresh goes on.
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, reward);
        }
        catch (FormatException)
        {
            Log.Error($"AchievementRow::WriteRewardText the reward phrase of achievement {m_Id} is not a format", this);
            return format;
        }
    }

    private void OnIconLoaded(ContentHandle<Sprite> handle)
    {
        // A load that ends without a sprite leaves the present image untouched.
        if (m_UI.m_Icon != null && handle.Result is { } sprite)
            m_UI.m_Icon.sprite = sprite;
    }

    private void OnRewardIconLoaded(ContentHandle<Sprite> handle)
    {
        if (m_UI.m_RewardIcon != null && handle.Result is { } sprite)
            m_UI.m_RewardIcon.sprite = sprite;
    }

    /// <summary>
    /// The fallback covers an unset key, a missing entry and an entry that is not an IntValue.
    /// </summary>
    private static int Int(BaseMetaData data, EnumValue? key, int fallback) => key != null && data.Get(key) is IntValue v ? v.value : fallback;

    private static PhraseId? Phrase(BaseMetaData data, EnumValue? key) => key != null && data.Get(key) is PhraseIdValue v ? v.value : null;
}
