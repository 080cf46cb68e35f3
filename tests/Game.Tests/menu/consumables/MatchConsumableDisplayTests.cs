/*
 * Loads the match scene over the repository's content and checks its consumable counts before and
 * after the last aid kit is used. The save entries, equipped ids and gold are written first, so
 * the scene starts with them. The test then steps frames by hand, turns the match on and raises
 * the consume event.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Consumable;
using Fennick.VarnexData;
using Game.Tests.Data;
using SOEvents;

namespace Game.Tests.Menu.Consumables;

/// <summary>The match scene's displays of the equipped consumables and the meds used and refilled with each aid kit, on a stepped frame loop.</summary>
public sealed class MatchConsumableDisplayTests : IDisposable
{
    private readonly GameContentScope m_Scope = new("repository", root: ContentRoot.Find());

    public void Dispose() => m_Scope.Dispose();

    private T Asset<T>(string name) where T : ConfigAsset => m_Scope.Asset<T>(name);

    [Fact]
    public void TheHudShowsTheEquippedCountsAndTheLastAidKitIsRefilledFromTheSelectedPack()
    {
        var states = Asset<ConsumableStates>("ConsumableSaves");
        var bandage = states.data.Single(e => e.id == "meds_bandage");
        (bandage.m_Count.value, bandage.m_Refill.value) = (1, ESelectedRefill.Medium);
        states.data.Single(e => e.id == "ammo_ap").m_Count.value = 12;
        Asset<StringEvent>("EquippedMeds").value = "meds_bandage";
        Asset<StringEvent>("EquippedAmmo").value = "ammo_ap";
        Asset<LongEvent>("Gold").value = 1000;
        Screen.SetSize(1280, 720);
        var scene = ContentScenes.LoadSceneAsync("Farmland");
        m_Scope.host.StepFrames(5);
        // Loading advances only as frames are stepped, so completion is asserted before the result
        // is read.
        Assert.True(scene.IsDone);
        var hud = scene.Result.Scene.GetRootObjects().Single(o => o.name == "ConsumableCanvas").transform.Find("Consumables")!;
        string Count(string type) => hud.Find(type + "/Count")!.sceneObject.GetComponent<Text>()!.text;
        Assert.Equal(("12", "1"), (Count("Ammo"), Count("Meds")));

        Asset<BoolEvent>("MatchInProgress").value = true;
        Asset<SOEvent>("ConsumeMeds").Raise();
        // The count and the gold are plain values, but the text is read after a frame so that the
        // display can catch up.
        m_Scope.host.StepFrames(1);

        // the medium pack of the first tier: 6 for 180 gold
        Assert.Equal((6L, 820L), (bandage.m_Count.value, Asset<LongEvent>("Gold").value));
        Assert.Equal("6", Count("Meds"));
    }
}
