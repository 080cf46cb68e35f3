/*
 * Sends rewards from the fake library through RewardModuleHandler and checks the two outcomes: an
 * entry in the popup list, or an immediate claim on the item. Push takes an item through creation,
 * one worker pass and the main-thread drain, so asserts can follow it directly. A reward shown as
 * a popup stays unclaimed until its id is written to the claim channel.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Fennick.Utils;
using SOEvents;

namespace Game.Tests.Backend.Client;

public class RewardModuleHandlerTests : ClientTest
{
    private readonly PopupDataList m_popups = ConfigAsset.Create<PopupDataList>();
    private readonly StringEvent m_claim = ConfigAsset.Create<StringEvent>();

    public RewardModuleHandlerTests()
    {
        var handlers = new SceneObject("ModuleHandlers");
        // The holder stays inactive while the fields are filled, so the component becomes active
        // only with its assets in place.
        handlers.SetActive(false);
        var rewards = handlers.AddComponent<RewardModuleHandler>();
        rewards.m_PopupData = m_popups;
        rewards.m_ClaimEvent = m_claim;
        rewards.m_VarnexVariable = Variable;
        rewards.m_RewardPhrases = ConfigAsset.Create<PhraseIdContainer>();
        rewards.m_RewardPhrases.Initialize(new Fennick.Configs.Language.PhraseId[12]);
        handlers.SetActive(true);
        Client.m_ModuleHandlers = handlers;
        Allowed.value = true;
        StartClient();
    }

    private Fennick.TestFixtures.Backend.FakeObject Push(string id, int code, string data)
    {
        var item = Fake.AddItem("Reward", id, ("Code", code), ("Data", data));
        Fake.PushItemCreated(item, cached: false);
        Clock.Pass();
        Async.InvokeActions();
        return item;
    }

    /// <summary>
    /// One talent-only payload with two codes: 9 adds no popup and is claimed at once, 10 adds a
    /// popup with the item's id and stays unclaimed.
    /// </summary>
    [Theory]
    [InlineData(9, false, true)]
    [InlineData(10, true, false)]
    public void ATalentOnlyRewardMakesATalentPopupOnlyForALeaderboardPrizeAndIsClaimedOtherwise(int code, bool popup, bool claimed)
    {
        var item = Push("r-1", code, "{\"apply\": {\"talentLvl\": 2}, \"talentType\": \"Rare\"}");

        Assert.Equal(popup, m_popups.data.OfType<TalentRewardData>().Any(p => p.id == "r-1"));
        // A Claimed property that was never set reads as null, which "is true" turns into false.
        Assert.Equal(claimed, item.Get("Claimed") is true);
    }

    [Fact]
    public void ALeaderboardPrizeInCurrencyBecomesARewardPopupWithItsPhraseAndIsClaimedThroughTheChannel()
    {
        var item = Push("r-2", 10, "{\"apply\": {\"gold\": 50}}");

        var popup = Assert.IsType<Fennick.UI.MainMenu.RewardData>(Assert.Single(m_popups.data));
        Assert.Equal(("r-2", 10L, 50L), (popup.id, (long)popup.m_Data.rewards!.phrase, popup.m_Data.rewards.apply!.gold!.Value));
        Assert.Null(item.Get("Claimed"));
        // Writing the id claims the item within the assignment; no worker pass or drain is needed
        // before the next assert.
        m_claim.value = "r-2";
        Assert.Equal(true, item.Get("Claimed"));
    }

    [Fact]
    public void AnyOtherCodeShowsAsTheDefaultRewardAndAnEmptyRewardIsClaimedAtOnce()
    {
        Push("r-3", 42, "{\"apply\": {\"diamond\": 5}}");
        var empty = Push("r-4", 42, "{\"apply\": {}}");

        // Single also proves that the empty reward r-4 added no popup of its own.
        Assert.Equal(RewardModuleHandler.k_DefaultCode, ((Fennick.UI.MainMenu.RewardData)m_popups.data.Single()).m_Data.rewards!.phrase);
        Assert.Equal(true, empty.Get("Claimed"));
    }

    [Fact]
    public void AnUnreadableRewardIsLoggedAndClaimed()
    {
        // The JSON breaks off after "apply", so reading it fails.
        var item = Push("r-5", 3, "{\"apply\": ");

        Assert.Empty(m_popups.data);
        Assert.Equal(true, item.Get("Claimed"));
        Assert.Contains(LogLines.Lines, l => l.message.StartsWith("RewardModuleHandler::Read the reward r-5 cannot be read", StringComparison.Ordinal));
    }
}
