/*
 * Checks two small views that turn another player's data into something to show. Each test creates
 * the channels, assigns them to the view, changes the input channel and reads the output channels.
 * The nation test builds its data in memory, while the rank test loads the repository's rank
 * entries through a GameContentScope and needs a few frames before it reads the result.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.MainMenu;
using Game.Tests.Data;
using SOEvents;

namespace Game.Tests.Social.Profile;

/// <summary>The profile's nation and rank views: the nation chosen among the other player's unlocked ones, and his rank's name and icon from the repository's rank entries.</summary>
public sealed class OtherPlayerViewsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static T Channel<T>(string name) where T : ConfigAsset => ConfigAsset.Create<T>(name);

    /// <summary>
    /// The nation number belongs to the name, not to its place in the list: Britain gives 3 from
    /// position 2 and from position 0. An unknown name or a position past the end gives 0. A number
    /// of -1 means the view must leave its outputs as they were.
    /// </summary>
    public static TheoryData<string[], int, bool, int> NationRows => new()
    {
        // unlocked, position: available, nation number
        { ["USA", "Germany"], 1, true, 2 },
        { ["USA", "USSR", "Britain"], 2, true, 3 },
        { ["Britain", "USSR"], 0, true, 3 },
        { ["USA", "Atlantis"], 1, true, 0 },
        { ["USA", "USSR"], 5, true, 0 },
        // one nation: nothing to choose, the view keeps what it showed
        { ["Germany"], 0, false, -1 },
        { [], 0, false, -1 },
    };

    [Theory]
    [MemberData(nameof(NationRows))]
    public void TheShownNationIsTheUnlockedOneAtTheChosenPosition(string[] unlocked, int position, bool available, int number)
    {
        // Each asset sits at the index equal to its nation number, so nations[number] is the
        // expected asset.
        var nations = Enumerable.Range(0, 4).Select(i => ConfigAsset.Create<CustomConfigAsset>($"Nation{i}")).ToArray();
        var before = ConfigAsset.Create<CustomConfigAsset>("Before");
        var names = Channel<StringContainer>("Unlocked");
        names.Initialize(unlocked);
        var index = Channel<IntEvent>("Index");
        var type = Channel<IntEvent>("TypeIndex");
        var current = Channel<CustomConfigAssetEvent>("Current");
        var shown = Channel<BoolEvent>("Available");
        // The outputs start at values the view has to overwrite or leave alone: -1 and Before show
        // whether the nation was touched, and true shows that the view itself writes false for a
        // single nation.
        type.value = -1;
        current.value = before;
        shown.value = true;

        var view = new SceneObject("Nation").AddComponent<OtherPlayerNation>();
        (view.m_UnlockedNations, view.m_Nations, view.m_CurrentNation, view.m_CurrentNationIndex, view.m_CurrentNationTypeIndex, view.m_NationsAvailable)
            = (names, nations, current, index, type, shown);
        // The view gets a frame before the index changes, so the assertions cover its reaction to
        // a change after it has started.
        m_Host.Step();
        index.value = position;

        Assert.Equal((available, number), (shown.value, type.value));
        Assert.Same(number < 0 ? before : nations[number], current.value);
    }

    [Fact]
    public void TheRankNameAndIconFollowTheLevelAndALevelWithoutAnEntryChangesNeither()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        Sprite.RegisterContentProvider();
        var fields = scope.Asset<EnumType>("RankFields");
        var rank = Channel<IntEvent>("Level");
        var name = Channel<StringEvent>("RankName");
        var icon = Channel<SpriteEvent>("RankIcon");
        var holder = new SceneObject("Rank");
        // The object stays inactive until all its fields are assigned, so the view does not start
        // with missing channels or data.
        holder.SetActive(false);
        var view = holder.AddComponent<OtherPlayerRank>();
        (view.m_Rank, view.m_RankName, view.m_RankIcon, view.m_RankingData) = (rank, name, icon, scope.Asset<MetaObjectContainer>("RankIconsByLevel"));
        (view.m_NameEnum, view.m_IconEnum) = (new EnumValue(fields, fields.IndexOf("Name", false)), new EnumValue(fields, fields.IndexOf("Icon", false)));
        holder.SetActive(true);

        rank.value = 4;
        // The name and icon are read only after some frames, not straight after the level is set.
        scope.host.StepFrames(3);
        var named = name.value;
        var drawn = icon.value;
        Assert.False(string.IsNullOrEmpty(named));
        Assert.NotNull(drawn);

        // A second valid level proves that both outputs follow the level, so the unchanged values
        // in the loop below mean something.
        rank.value = 1;
        scope.host.StepFrames(3);
        Assert.NotEqual(named, name.value);
        Assert.NotSame(drawn, icon.value);

        (named, drawn) = (name.value, icon.value);
        foreach (var outside in new[] { 0, 99, -1 })
        {
            // 0 and -1 lie below the levels used above and 99 far beyond them. After each, the
            // name and icon must still be those of level 1.
            rank.value = outside;
            scope.host.StepFrames(3);
            Assert.Equal(named, name.value);
            Assert.Same(drawn, icon.value);
        }
    }
}
