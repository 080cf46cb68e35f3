/*
 * Checks the small lobby components that react to a location channel: the restore of a saved
 * location, the pack request for a missing one, the bonus badge and the published name. Start
 * builds the component under test on an inactive object, wires its channels, activates it and
 * steps the host once. The tests then write to the channels, which are config assets shared with
 * the component, and read back what it did.
 */
using Engine;
using Fennick.Configs;
using Fennick.Location;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu.Lobby;

/// <summary>The saved location's restore, the download request of a picked location and the bonus badge's layouts.</summary>
public sealed class SavedLocationTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CustomConfigAssetEvent m_Saved = ConfigAsset.Create<CustomConfigAssetEvent>("SavedLocation");
    private readonly CustomConfigAssetEvent m_Selected = ConfigAsset.Create<CustomConfigAssetEvent>("SelectedLocation");
    private readonly BoolEvent m_Checked = ConfigAsset.Create<BoolEvent>("BundlesChecked");
    private readonly LocationType m_Farmland = ConfigAsset.Create<LocationType>("Farmland");

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// With null the location has no download state at all, which the components treat as content
    /// that needs no download; true and false create a state holding that value.
    /// </summary>
    private LocationType Location(string name, bool? downloaded)
    {
        var location = ConfigAsset.Create<LocationType>(name);
        location.m_UnlockState = ConfigAsset.Create<BoolEvent>(name + "Unlocked");
        if (downloaded is { } value)
            location.m_DownloadState = ConfigAsset.Create<BoolEvent>(name + "Downloaded").Set("m_RuntimeValue", value);
        return location;
    }

    /// <summary>
    /// The add callback has to set the fields while the object is still inactive, since activation
    /// starts the component with whatever they hold.
    /// </summary>
    private static T Start<T>(Func<SceneObject, T> add, HeadlessHost host)
    {
        var root = UiKit.Inactive(typeof(T).Name);
        var component = add(root);
        root.SetActive(true);
        host.Step();
        return component;
    }

    private void Default(BoolEvent? checkedChannel) => Start(root => root.AddComponent<LocationDefault>().Set("m_SavedLocationSelection", m_Saved)
        .Set("m_SelectedLocation", m_Selected).Set("m_BundlesInitiallyChecked", checkedChannel), m_Host);

    [Theory]
    [InlineData(true, "Harbour")]
    // its content is not on the device: the current location stays
    [InlineData(false, "Farmland")]
    public void TheSavedLocationIsRestoredOnceThePacksWereExaminedAndOnlyWhenItsContentIsThere(bool downloaded, string expected)
    {
        m_Selected.value = m_Farmland;
        m_Saved.value = Location("Harbour", downloaded);

        Default(m_Checked);
        Assert.Same(m_Farmland, m_Selected.value);
        // Emptied already at the start: the component keeps the location itself while it waits for
        // the check.
        Assert.Null(m_Saved.value);

        m_Checked.value = true;
        Assert.Equal(expected, m_Selected.value.name);

        // once: a later saved location waits for the next run of the scene
        m_Saved.value = Location("Dunes", true);
        // Dunes is downloaded, so a missing pack cannot be what keeps it out; in the false row
        // this also shows that a refused restore uses up the one attempt.
        m_Checked.value = true;
        Assert.Equal(expected, m_Selected.value.name);
    }

    /// <summary>
    /// The saved channel may be filled after the component started, as long as the packs are still
    /// unchecked; the location is then held until the check.
    /// </summary>
    [Fact]
    public void ALocationSavedAfterTheStartIsTakenWhenItArrives()
    {
        m_Selected.value = m_Farmland;
        Default(m_Checked);

        m_Saved.value = Location("Harbour", true);
        Assert.Same(m_Farmland, m_Selected.value);
        m_Checked.value = true;

        Assert.Equal("Harbour", m_Selected.value.name);
    }

    [Fact]
    public void WithoutADownloadStateOrADownloadChannelTheSavedLocationIsRestoredAtOnce()
    {
        m_Selected.value = m_Farmland;
        m_Saved.value = Location("Harbour", null);

        // There is no channel to wait for and no download state to ask, so the restore happens
        // during the start.
        Default(null);

        Assert.Equal("Harbour", m_Selected.value.name);
    }

    [Fact]
    public void PickingALocationWhoseContentIsMissingRequestsItsPackAndADownloadedOneRequestsNothing()
    {
        var pending = ConfigAsset.Create<CustomConfigAssetEvent>("PendingLocation");
        var requested = ConfigAsset.Create<CustomConfigAssetEvent>("RequestedPack");
        var dunes = Location("Dunes", false);
        var glacier = Location("Glacier", true);
        var other = ConfigAsset.Create<AssetDownloadInfo>("NightPack");
        // Glacier has a matching pack, so the absence of a request below comes from its download
        // state and not from a failed lookup.
        other.m_TriggerEvents = new[] { glacier.m_UnlockState };
        var pack = ConfigAsset.Create<AssetDownloadInfo>("DunesPack");
        // The matching unlock event is second, so a lookup that compared just the first trigger
        // would miss this pack.
        pack.m_TriggerEvents = new[] { ConfigAsset.Create<BoolEvent>("Other"), dunes.m_UnlockState };
        var packs = ConfigAsset.Create<AssetDownloadInfoContainer>("Packs");
        packs.Initialize(new[] { other, pack });
        Start(root => root.AddComponent<LocationDownload>().Set("m_PendingLocationEvent", pending).Set("m_AssetDownloadInfoRequested", requested)
            .Set("m_AssetDownloadInfoContainer", packs), m_Host);
        int requests = 0;
        requested.Register(() => requests++);

        pending.value = glacier;
        pending.value = Location("Outpost", null);
        Assert.Equal(0, requests);

        pending.value = dunes;
        Assert.Equal((1, pack), (requests, requested.value));
    }

    /// <summary>
    /// Equal bonuses above zero share one layout; one bonus alone, or none, uses the single layout;
    /// two different ones get a layout of their own, where xp 0.25 reads "+25%".
    /// </summary>
    public static TheoryData<float, float, LocationBonus.EState, string> Bonuses => new()
    {
        // xp, gold → the layout shown and its text
        { 0.2f, 0.2f, LocationBonus.EState.BonusesEqual, "+20%" },
        { 0.2f, 0f, LocationBonus.EState.SingleBonus, "+20%" },
        { 0f, 0f, LocationBonus.EState.SingleBonus, "+0%" },
        { 0.25f, 0.5f, LocationBonus.EState.BonusesDifferent, "+25%" },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void TheBadgeShowsTheLayoutTheBonusesCallFor(float xp, float gold, LocationBonus.EState state, string text)
    {
        // The bonus location is matched by name, here the name of m_Farmland, so the badge has a
        // layout to show.
        var bonusLocation = ConfigAsset.Create<StringEvent>("BonusLocation").Set("m_RuntimeValue", "Farmland");
        var xpBonus = ConfigAsset.Create<FloatEvent>("Xp").Set("m_RuntimeValue", xp);
        var goldBonus = ConfigAsset.Create<FloatEvent>("Gold").Set("m_RuntimeValue", gold);
        var layouts = new[] { "Single", "Equal", "Different" }.Select(n => UiKit.RectObject(n)).ToArray();
        var texts = new[] { "SingleText", "EqualText", "XpText", "GoldText" }.Select(n => UiKit.RectObject(n).AddComponent<Engine.UI.Text>()).ToArray();
        m_Selected.value = m_Farmland;
        var badge = Start(root => root.AddComponent<LocationBonus>().Set("m_CurrentBonusLocation", bonusLocation).Set("m_SelectedLocationType", m_Selected)
            .Set("m_XpBonus", xpBonus).Set("m_GoldBonus", goldBonus).Set("m_StateObjects", layouts)
            .Set("m_SingleBonus", texts[0]).Set("m_EqualBonus", texts[1]).Set("m_BonusXp", texts[2]).Set("m_BonusGold", texts[3]), m_Host);

        Assert.Equal(state, badge.shownState);
        Assert.Equal(new[] { state == LocationBonus.EState.SingleBonus, state == LocationBonus.EState.BonusesEqual, state == LocationBonus.EState.BonusesDifferent },
            layouts.Select(l => l.activeSelf));
        // The texts are ordered so that the state's number indexes them: single 0, equal 1,
        // different 2, which is XpText.
        Assert.Equal(text, texts[(int)state].text);

        // another location is no bonus location
        m_Selected.value = Location("Harbour", true);
        Assert.Null(badge.shownState);
    }

    /// <summary>
    /// The name is published for the location already selected at the start and again when the
    /// selection changes.
    /// </summary>
    [Fact]
    public void TheLocationsNameIsPublished()
    {
        var name = ConfigAsset.Create<StringEvent>("LocationName");
        m_Selected.value = m_Farmland;
        Start(root => root.AddComponent<CustomSOName>().Set("m_Location", m_Selected).Set("m_LocationName", name), m_Host);
        Assert.Equal("Farmland", name.value);

        m_Selected.value = Location("Glacier", true);
        Assert.Equal("Glacier", name.value);
    }
}
