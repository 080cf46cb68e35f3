/*
 * Shows a backend reward and, on claim, books it into the local currency channels. SetData clears
 * the previous entries, adds one for each amount present between Begin and End of RewardEntryFade,
 * then binds the title phrase. FinishClaim reads the same stored reward and the same currency
 * table, so what is shown and what is added stay in step. Experience is handled apart from the
 * table because it sits in the optional rank section.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The popup of a backend reward: one entry per currency it brings and its experience, a title by the reward's phrase,
/// hidden until every entry's icon has loaded. A claim adds the currencies to the local balances at once.
/// </summary>
public class RewardDisplay : PopupDisplay
{
    public const string s_TitleOutOfBounds = "{0}:: Cheat code is out bounds for cheat title. Index:{1}";

    [SerializeField] private AlphaAnimator? m_Animator;
    [SerializeField] private SceneObjectPool? m_Pool;
    [SerializeField] private Text? m_Title;
    [SerializeField] private PhraseIdContainer? m_TitleContainer;
    [SerializeField] private RewardDisplayDataContainer? m_RewardDisplayData;
    [SerializeField] private LongSOEventContainer? m_RewardCurrencies;

    // the currencies a reward shows and a claim adds, in their order; experience follows them
    private static readonly (Func<Fennick.VarnexData.Reward.AppliedReward, long?> Amount, ECurrencyType Currency)[] s_Currencies =
    {
        (a => a.gold, ECurrencyType.Gold),
        (a => a.diamond, ECurrencyType.Diamond),
        (a => a.traitPoint, ECurrencyType.TraitPoint),
        (a => a.pmp, ECurrencyType.Pumpkin),
        (a => a.smen, ECurrencyType.Snowmen),
    };

    /// <summary>
    /// Kept from SetData for FinishClaim; null when the data carried no reward, and a claim then
    /// adds nothing.
    /// </summary>
    [NonSerialized] private Fennick.VarnexData.Reward? m_Reward;
    [NonSerialized] private PhraseId? m_ActivePhrase;
    [NonSerialized] private readonly RewardEntryFade m_Entries = new();

    private Action? m_OnTitle;

    private Action title => m_OnTitle ??= WriteTitle;

    public int loadCount => m_Entries.loadCount;

    public IReadOnlyList<BaseRewardDisplay> displays => m_Entries.displays;

    // titles can carry names from the backend: drawn as written, never as markup
    protected override void Awake()
    {
        if (m_Title != null)
            m_Title.supportRichText = false;
    }

    protected override void OnDestroy()
    {
        // Entries may still be waiting for icons; their callbacks are removed so that none reaches
        // the destroyed popup.
        m_Entries.Release();
        PhraseId.UnassignAndUnregister(ref m_ActivePhrase, title);
    }

    public override void SetData<DataType>(DataType data)
    {
        base.SetData(data);
        // Cleanup comes before the null check, so a popup reused with data that has no reward does
        // not keep the old entries.
        m_Pool?.FreeAll();
        m_Entries.Release();
        m_Reward = (data as RewardData)?.m_Data?.rewards;
        if (m_Reward == null)
            return;
        m_Entries.Begin(m_Animator);
        if (m_Reward.apply is { } apply)
        {
            // An absent amount makes no entry. A present 0 does make one, but BaseRewardDisplay
            // hides its count text.
            foreach (var (amount, currency) in s_Currencies)
                AddEntry(amount(apply), currency);
            if (apply.rank != null)
                AddEntry(apply.rank.xp, ECurrencyType.Xp);
        }
        // Starts the fade at once when no entry is waiting, which includes a reward without any
        // amounts.
        m_Entries.End();
        SetTitle(m_Reward.phrase);
    }

    private void SetTitle(int index)
    {
        // An index outside the container is logged and leaves the phrase null; WriteTitle then
        // writes nothing, so the title keeps its previous text.
        PhraseId? phrase = null;
        if (m_TitleContainer != null && index >= 0 && index < m_TitleContainer.length)
            phrase = m_TitleContainer[index];
        else
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, s_TitleOutOfBounds, nameof(RewardDisplay), index), this);
        PhraseId.AssignAndRegister(ref m_ActivePhrase, phrase, title, true, true);
    }

    private void WriteTitle()
    {
        if (m_Title != null && m_ActivePhrase != null)
            m_Title.text = m_ActivePhrase.phrase;
    }

    // a new display record from the currency's template, with the amount as its count
    private void AddEntry(long? value, ECurrencyType currency)
    {
        if (value is not { } count)
            return;
        // Without a template the entry is still made, from a fresh record that has only its count
        // filled in.
        var template = m_RewardDisplayData != null && (int)currency < m_RewardDisplayData.length ? m_RewardDisplayData[(int)currency] : null;
        // The template is shared configuration, so the amount goes into a new record; writing it
        // to the template would change what later popups read.
        var record = Engine.ConfigAsset.Create<RewardDisplayData>();
        if (template != null)
            record.Copy(template);
        // Set after Copy, so this reward's amount stands whatever count the template holds.
        record.count = count;
        m_Entries.Add(m_Pool, record);
    }

    public override void FinishClaim()
    {
        // A reward marked as applied is left alone, otherwise its amounts would be added twice.
        if (m_Reward?.apply is not { } apply || m_Data is RewardData { m_Applied: true })
            return;
        // A row added to the table reaches both the entries and the balances, without a change
        // here.
        foreach (var (amount, currency) in s_Currencies)
            Add(currency, amount(apply));
        if (apply.rank != null)
        {
            var xp = Channel(ECurrencyType.Xp);
            if (xp != null)
                xp.value += apply.rank.xp;
        }
    }

    private void Add(ECurrencyType currency, long? amount)
    {
        // Unlike RewardDataClaim.ClaimCurrency, a present 0 is skipped, so the channel is not
        // written without a change. A balance of 100 with 25 received becomes 125.
        if (amount is not { } value || value == 0)
            return;
        var channel = Channel(currency);
        if (channel != null)
            channel.value += value;
    }

    /// <summary>
    /// Null when the container is unset or too short for the currency; both callers then skip the
    /// amount.
    /// </summary>
    private LongEvent? Channel(ECurrencyType currency)
        => m_RewardCurrencies != null && (int)currency < m_RewardCurrencies.length ? m_RewardCurrencies[(int)currency] : null;
}
