/*
 * Builds a complete reward popup in code and drives RewardDisplay through its two steps: SetData
 * shows a record and starts the icon loads, FinishClaim adds the amounts to the currencies. Loads
 * and the fade advance only when a test steps the host's frames, so the state before, during and
 * after loading can be checked. CountingFade counts the fade starts, and m_Raised lists the
 * currencies a claim raised.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using Reward = Fennick.VarnexData.Reward;

namespace Game.Tests.Shop.Rewards;

/// <summary>
/// The reward popup over a content folder with two icons: its entries by the reward's amounts, the fade that waits for
/// the last icon, the title by phrase and what a claim adds to the local balances.
/// </summary>
public sealed class RewardDisplayTests : IDisposable
{
    private readonly GameContentScope m_Scope = new("popups");
    /// <summary>
    /// Slots run parallel to s_Names, so index 6 is "smen" and index 7 is "xp"; reordering one
    /// without the other makes m_Raised report wrong names.
    /// </summary>
    private readonly LongEvent[] m_Currencies = Enumerable.Range(0, 8).Select(_ => ConfigAsset.Create<LongEvent>()).ToArray();
    private readonly List<string> m_Raised = new();
    private readonly SceneObject m_Root;
    private readonly CountingFade m_Fade;
    private readonly CanvasGroup m_Group;
    private readonly RewardDisplay m_Display;
    private readonly Text m_Title;

    private static readonly string[] s_Names = ["gold", "diamond", "traitPoint", "talentLvl", "recon", "pmp", "smen", "xp"];

    /// <summary>Counts the fades started.</summary>
    private sealed class CountingFade : AlphaAnimator
    {
        public int starts;

        public override void ForwardsAnimationStart()
        {
            // Counted before the base call, which still runs, so that the alpha really moves and
            // can be asserted.
            starts++;
            base.ForwardsAnimationStart();
        }
    }

    public RewardDisplayTests()
    {
        Sprite.RegisterContentProvider();
        for (int i = 0; i < m_Currencies.Length; i++)
        {
            // A local per pass is needed because the callback runs later: capturing i would read
            // its value after the loop, 8, which is outside s_Names.
            var name = s_Names[i];
            m_Currencies[i].Register(() => m_Raised.Add(name));
        }
        m_Root = UiKit.Inactive("RewardPopup", rect: true);
        m_Group = m_Root.AddComponent<CanvasGroup>();
        var fade = ConfigAsset.Create<AlphaAnimationData>();
        fade.m_Curve = UiKit.Linear();
        fade.m_Duration = 0.2f;
        m_Fade = m_Root.AddComponent<CountingFade>();
        m_Fade.Set("m_CanvasGroup", m_Group).Set("m_AnimationData", fade);

        // the entry template: an icon and a count text below it
        var template = UiKit.Inactive("Entry", rect: true);
        var icon = UiKit.RectObject("Icon", template.transform).AddComponent<Image>();
        var count = UiKit.RectObject("Count", template.transform).AddComponent<Text>();
        template.AddComponent<BaseRewardDisplay>().Set("m_Count", count).Set("m_Icon", icon);
        var entries = UiKit.RectObject("Entries", m_Root.transform);
        var pool = entries.AddComponent<Fennick.SceneObjectPool>();
        pool.m_Container = entries.transform;
        pool.m_ObjectTemplate = template;
        // Four is also the largest number of entries that a test here shows.
        pool.m_BufferSize = 4;

        // gold and diamond share one icon reference, trait points have their own, the others none
        var coin = new AssetReferenceValue { value = "Icons/Gold" };
        var gem = new AssetReferenceValue { value = "Icons/Diamond" };
        var displays = ConfigAsset.Create<RewardDisplayDataContainer>();
        displays.Initialize(Enumerable.Range(0, 8).Select(i =>
        {
            var record = ConfigAsset.Create<RewardDisplayData>();
            record.icon = i switch { 0 or 1 => coin, 2 => gem, _ => null };
            return record;
        }).ToArray());
        var currencies = ConfigAsset.Create<LongSOEventContainer>();
        currencies.Initialize(m_Currencies);
        var titles = ConfigAsset.Create<PhraseIdContainer>();
        // Eleven titles give the valid indexes 0 to 10: the default phrase 6 finds one and phrase
        // 40 does not.
        titles.Initialize(Enumerable.Range(0, 11).Select(i => new PhraseId(null, i)).ToArray());

        m_Title = UiKit.RectObject("Title", m_Root.transform).AddComponent<Text>();
        // Preset text, so a test can tell a title that was left alone from one that was emptied.
        m_Title.text = "earlier title";
        m_Display = m_Root.AddComponent<RewardDisplay>().Set("m_Animator", m_Fade).Set("m_Pool", pool).Set("m_Title", m_Title)
            .Set("m_TitleContainer", titles).Set("m_RewardDisplayData", displays).Set("m_RewardCurrencies", currencies);
        // Activated last, so the components start with their references already set.
        m_Root.SetActive(true);
    }

    public void Dispose() => m_Scope.Dispose();

    /// <summary>
    /// Wraps the amounts in the record type SetData accepts for a reward. The default phrase lies
    /// inside the titles, so only a test about titles needs to pass its own.
    /// </summary>
    private static RewardData Record(Reward.AppliedReward apply, int phrase = 6)
        => new("r1") { m_Data = new Fennick.UI.MainMenu.Reward { count = 1, rewards = new Reward { apply = apply, phrase = phrase } } };

    /// <summary>
    /// Gives one text per entry in display order; "-" stands for a count whose text component is
    /// disabled, which keeps a hidden zero apart from a shown "0".
    /// </summary>
    private string[] ShownCounts() => m_Display.displays.Select(d => d.GetComponentInChildren<Text>()!).Select(t => t.enabled ? t.text : "-").ToArray();

    [Fact]
    public void TwoEntriesSharingAnIconFadeInOnceAfterTheLastLoadAndAgainAtOnceWhenShownAgain()
    {
        var record = Record(new Reward.AppliedReward { gold = 500, diamond = 20, traitPoint = 3 });

        m_Display.SetData(record);

        Assert.Equal(new[] { "500", "20", "3" }, ShownCounts());
        // Loads are counted per entry and not per distinct icon: gold and diamond share one
        // reference, yet three entries give 3. The fade may start only when this count is back at
        // 0.
        Assert.Equal(3, m_Display.loadCount);
        Assert.Equal(0, m_Fade.starts);
        Assert.Equal(0f, m_Group.alpha);
        // A few frames let the loads finish; the last one to finish starts the fade.
        m_Scope.host.StepFrames(3);
        Assert.Equal(0, m_Display.loadCount);
        Assert.Equal(1, m_Fade.starts);
        // More frames take the fade to full alpha and show that nothing starts it a second time.
        m_Scope.host.StepFrames(10);
        Assert.Equal(1, m_Fade.starts);
        Assert.Equal(1f, m_Group.alpha);
        Assert.All(m_Display.displays, d => Assert.NotNull(d.GetComponentInChildren<Image>()!.sprite));

        // the pooled entries keep their icons: the same popup again fades in at once and loads nothing
        m_Display.SetData(record);
        Assert.Equal(0, m_Display.loadCount);
        Assert.Equal(2, m_Fade.starts);
    }

    [Fact]
    public void ABoxOnlyRewardShowsNoEntriesAndFadesInAtOnce()
    {
        // A box is not one of the currencies, so there is no entry and no icon to wait for, and
        // the fade starts within SetData itself.
        m_Display.SetData(Record(new Reward.AppliedReward { box = new Fennick.VarnexData.LootBoxes { cnt = 2 } }));

        Assert.Empty(m_Display.displays);
        Assert.Equal(1, m_Fade.starts);
        m_Display.FinishClaim();
        Assert.Empty(m_Raised);
    }

    [Fact]
    public void AClaimAddsThePresentNonZeroCurrenciesAndTheExperience()
    {
        m_Currencies[0].value = 100;
        m_Currencies[7].value = 40;
        // Setting the start balances raised callbacks, which must not be mistaken for those of the
        // claim.
        m_Raised.Clear();
        m_Display.SetData(Record(new Reward.AppliedReward { gold = 500, diamond = 0, smen = 7, rank = new Fennick.VarnexData.Rank { xp = 0 } }));

        // present zeros still get an entry, without a count text; entries without an icon do not hold the fade back
        Assert.Equal(new[] { "500", "-", "7", "-" }, ShownCounts());
        m_Scope.host.StepFrames(3);
        Assert.Equal((0, 1), (m_Display.loadCount, m_Fade.starts));
        m_Display.FinishClaim();

        // A present diamond of 0 is skipped, while experience is raised even when it adds 0. The
        // balances follow: gold 100 + 500 = 600, smen 0 + 7 = 7, and xp stays at 40.
        Assert.Equal(new[] { "gold", "smen", "xp" }, m_Raised);
        Assert.Equal((600L, 0L, 7L, 40L), (m_Currencies[0].value, m_Currencies[1].value, m_Currencies[6].value, m_Currencies[7].value));
    }

    [Fact]
    public void ATitleIndexOutsideTheTitlesIsLoggedAndTheTitleStays()
    {
        using var log = Log.Capture();

        m_Display.SetData(Record(new Reward.AppliedReward { gold = 1 }, phrase: 40));

        Assert.Single(log.Errors, l => l.message == "RewardDisplay:: Cheat code is out bounds for cheat title. Index:40");
        Assert.Equal("earlier title", m_Title.text);
        // Rich text is switched off on this path too, although no new title was set.
        Assert.False(m_Title.supportRichText);
    }

    [Fact]
    public void ARecordOfAnotherKindAppliesNothing()
    {
        // SetData accepts other popup records as well; one that is no reward leaves nothing to
        // show, and the FinishClaim that follows has nothing to add.
        m_Display.SetData(new NoFundsData("n"));
        m_Display.FinishClaim();

        Assert.Empty(m_Display.displays);
        Assert.Empty(m_Raised);
    }
}
