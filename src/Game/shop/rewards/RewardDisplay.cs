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

    [NonSerialized] private Fennick.VarnexData.Reward? m_Reward;
    [NonSerialized] private PhraseId? m_ActivePhrase;
    [NonSerialized] private readonly List<BaseRewardDisplay> m_Displays = new();
    [NonSerialized] private int m_LoadCount;
    // while the entries are being made an entry that reports at once must not start the fade before the next one counts
    [NonSerialized] private bool m_Building;

    private Action? m_OnIconLoadComplete, m_OnTitle;

    private Action iconLoadComplete => m_OnIconLoadComplete ??= OnIconLoadComplete;

    private Action title => m_OnTitle ??= WriteTitle;

    public int loadCount => m_LoadCount;

    public IReadOnlyList<BaseRewardDisplay> displays => m_Displays;

    // titles can carry names from the backend: drawn as written, never as markup
    protected override void Awake()
    {
        if (m_Title != null)
            m_Title.supportRichText = false;
    }

    protected override void OnDestroy()
    {
        ReleaseEntries();
        PhraseId.UnassignAndUnregister(ref m_ActivePhrase, title);
    }

    public override void SetData<DataType>(DataType data)
    {
        base.SetData(data);
        m_Pool?.FreeAll();
        ReleaseEntries();
        m_Reward = (data as RewardData)?.m_Data?.rewards;
        if (m_Reward == null)
            return;
        m_LoadCount = 0;
        m_Animator?.ResetToTarget();

        var apply = m_Reward.apply;
        m_Building = true;
        if (apply != null)
        {
            AddEntry(apply.gold, ECurrencyType.Gold);
            AddEntry(apply.diamond, ECurrencyType.Diamond);
            AddEntry(apply.traitPoint, ECurrencyType.TraitPoint);
            AddEntry(apply.pmp, ECurrencyType.Pumpkin);
            AddEntry(apply.smen, ECurrencyType.Snowmen);
            if (apply.rank != null)
                AddEntry(apply.rank.xp, ECurrencyType.Xp);
        }
        m_Building = false;
        if (m_LoadCount == 0)
            m_Animator?.ForwardsAnimationStart();
        SetTitle(m_Reward.phrase);
    }

    private void SetTitle(int index)
    {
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

    private void AddEntry(long? value, ECurrencyType currency)
    {
        if (value is not { } count || m_Pool == null)
            return;
        var template = m_RewardDisplayData != null && (int)currency < m_RewardDisplayData.length ? m_RewardDisplayData[(int)currency] : null;
        var record = Engine.ConfigAsset.Create<RewardDisplayData>();
        if (template != null)
            record.Copy(template);
        record.count = count;
        var entry = m_Pool.GetObject().GetComponent<BaseRewardDisplay>();
        if (entry == null)
            return;
        m_LoadCount++;
        entry.RegisterIconLoad(iconLoadComplete);
        m_Displays.Add(entry);
        entry.SetRewardDisplay(record);
    }

    private void OnIconLoadComplete()
    {
        m_LoadCount--;
        if (m_LoadCount == 0 && !m_Building)
            m_Animator?.ForwardsAnimationStart();
    }

    private void ReleaseEntries()
    {
        foreach (var entry in m_Displays)
        {
            if (entry)
                entry.UnregisterIconLoad(iconLoadComplete);
        }
        m_Displays.Clear();
    }

    public override void FinishClaim()
    {
        if (m_Reward?.apply is not { } apply)
            return;
        Add(ECurrencyType.Gold, apply.gold);
        Add(ECurrencyType.Diamond, apply.diamond);
        Add(ECurrencyType.TraitPoint, apply.traitPoint);
        Add(ECurrencyType.Pumpkin, apply.pmp);
        Add(ECurrencyType.Snowmen, apply.smen);
        if (apply.rank != null)
        {
            var xp = Channel(ECurrencyType.Xp);
            if (xp != null)
                xp.value += apply.rank.xp;
        }
    }

    private void Add(ECurrencyType currency, long? amount)
    {
        if (amount is not { } value || value == 0)
            return;
        var channel = Channel(currency);
        if (channel != null)
            channel.value += value;
    }

    private LongEvent? Channel(ECurrencyType currency)
        => m_RewardCurrencies != null && (int)currency < m_RewardCurrencies.length ? m_RewardCurrencies[(int)currency] : null;
}
