/*
 * Checks how a player document turns into client state. The tests deliver a full document, a
 * minimal one, or JSON written in place, and compare the wired assets, the raised channels, the
 * log and what was sent to the backend. Several deliver twice, because much of the behaviour lies
 * in what a second document resets, keeps or announces. Values such as the nick and the player
 * identifier come from the fake library's settings and session, so tests set them before the
 * delivery that should see them.
 */
using Fennick.Configs;
using Fennick.Configs.Items;
using Fennick.ECS;
using Fennick.VarnexData;

namespace Game.Tests.Backend.Client;

public class DocumentStepTests : DocumentStepTest
{
    [Fact]
    public void TheFullDocumentReachesEverySection()
    {
        // The player name is read from the settings, so it must be there before the delivery
        // starts the client.
        Fake.Settings.Properties["Nick"] = "Hawk";

        Deliver(Fixture("doc-full.json"), sessionChanged: true);

        // Currencies, rank and identity.
        Assert.Equal(new long[] { 1250, 40, 3, 2, 7, 11, 13, 5300 }, Enumerable.Range(0, 8).Select(i => Currency((ECurrencyType)i)));
        Assert.Equal(12, Client.m_Rank.value);
        Assert.Equal("sq-9", Client.m_SquadId.value);
        Assert.Equal(424242L, Client.m_FriendlyId.value);
        Assert.Equal("31", Client.m_OfferID.value);
        Assert.Equal("crest_eagle", Client.m_EquippedCrest.value);
        Assert.Equal(new[] { "p-7", "p-3" }, Client.m_MutedPlayers.data);
        Assert.Equal("fake-player-id", Client.m_PlayerId.value);
        Assert.Equal("fake-device-id", Client.m_DeviceId.value);
        Assert.Equal("Hawk", Client.m_PlayerName.value);
        Assert.True(Client.m_PlayerNameChanged.value);
        // Statistics: the channels set in the editor, medals by type.
        var stats = Client.m_PlayerStats;
        // Compared as one tuple, so a failure shows the seven values together; a swap between wins
        // and losses or between the medals is easy to spot.
        Assert.Equal((98765L, 21, 10, 7, 2, 5, 321L), (stats.m_Score.value, stats.m_HeadShots.value, stats.m_Wins.value, stats.m_Losses.value,
            stats.m_KillerMedals.value, stats.m_MarksmanMedals.value, stats.m_SurvivalPersonalBest.value));
        Assert.Equal(new[] { "sq-1", "sq-2" }, Client.m_PlayerMail.requests.Keys);
        // Items: purchase states, equipped flags across nations, upgrades by slot.
        Assert.Equal((int)EPurchaseState.Purchased, State(EItemType.weapons, "w_usa").GetPurchaseState());
        Assert.Equal((int)EPurchaseState.Unlocked, State(EItemType.weapons, "w_ger").GetPurchaseState());
        Assert.Equal((int)EPurchaseState.Locked, State(EItemType.weapons, "w_old").GetPurchaseState());
        Assert.Equal((int)EPurchaseState.NewPurchased, State(EItemType.armor, "a_usa").GetPurchaseState());
        // The equipped flag does not depend on which nation uses the item: "w_usa" is equipped by
        // the USA and "w_ger" by Germany, and both carry it.
        Assert.True(State(EItemType.weapons, "w_usa").CheckFlag(EItemState.Equipped));
        Assert.True(State(EItemType.weapons, "w_ger").CheckFlag(EItemState.Equipped));
        Assert.True(State(EItemType.binoculars, "b_usa").CheckFlag(EItemState.Equipped));
        Assert.False(State(EItemType.weapons, "w_old").CheckFlag(EItemState.Equipped));
        // Item 0 is "w_usa" and slot 0 its first slot, whose two options have separate levels, 2
        // and 1. The second weapon stays at 0, which shows that levels do not spill over to the
        // next item.
        var barrel = WeaponUpgrades[0][0];
        Assert.Equal((2, 1), (barrel[0].upgradeLevel, barrel[1].upgradeLevel));
        Assert.Equal(3, WeaponUpgrades[0][4][0].upgradeLevel);
        Assert.Equal(0, WeaponUpgrades[1][0][0].upgradeLevel);
        // Nations and the names they equip (an unknown nation is skipped).
        Assert.Equal(new[] { "USSR", "Germany" }, Client.m_AvailableNations.data);
        Assert.True(Client.m_ChangedAvailabledNations.value);
        Assert.Equal(new[] { "USA", "Germany" }, Client.m_UnlockedNations.data);
        Assert.Equal(2, Client.m_UnlockedNationCount.value);
        // Index 0 is the USA and index 2 Germany, following the order of Nations.
        Assert.Equal(new[] { "w_usa", "h_usa", "a_usa", "b_usa" }, NationEquipment[0].data.Select(e => e.value));
        Assert.Equal("w_ger", NationEquipment[2][0].value);
        // One number per nation in the same order: 2 for the USA, 1 for Germany, and 0 for the two
        // others.
        Assert.Equal(new[] { 2, 0, 1, 0 }, Client.m_TraitSave.m_SpawnSave);
        Assert.Equal(3, Client.m_TraitSave.FindOrCreate("12").lvl);
        // Consumables, lootboxes, deliveries, achievements, deeds, specials.
        var ammo = Client.m_ConsumableSave.GetByType(EConsumableType.ammo, 0);
        Assert.Equal((30L, ESelectedRefill.Medium, 12L, 2), (ammo.m_Count.value, ammo.m_Refill.value, ammo.m_PurchasedCount.value, ammo.m_Tier.value));
        Assert.Equal(0L, Client.m_ConsumableSave.GetByType(EConsumableType.mre, 0).m_Count.value);
        // The document fills two of the four slots; the others hold empty texts, not null.
        Assert.Equal(new[] { "ammo_ap", "meds_kit", "", "" }, Client.m_EquippedConsumables.data.Select(e => e.value));
        Assert.Equal((2, 1, 3), (Client.m_LootboxCount.m_Count.value, Client.m_LootboxCount.m_Used.value, Client.m_LootboxCount.m_Available.value));
        Assert.True(Client.m_HasLootboxes.value);
        Assert.Equal(5, Client.m_LootboxDeliveryData.m_DeliveryData[1].id);
        Assert.Equal(9L, Client.m_AchievementTracking.Read((EAchievementEvent)4));
        Assert.Equal(3, Client.m_AchievementsClaimed.Read(1));
        Assert.Equal(1700003600000L, Client.m_DeedsData.m_EndTimeStamp);
        Assert.True(Client.m_TieredSpecials.initialized && Client.m_TieredSpecials.dictionary.ContainsKey("t1"));
        // Step order bookkeeping.
        Assert.True(PlayerDataReceived.value);
        Assert.True(Client.m_ReceivedPlayerData.value);
        Assert.False(Client.m_SettingValues.value);
        Assert.Contains("Varnex::OnDataUpdate(True)", Lines);
        // Checks the order as well as the names. "unplanned" is missing because this is the
        // client's first document.
        Assert.Equal(new[] { "reset popups", "mute changed", "unlocked changed" }, Raised);
        // Identity and device data are also copied to components on the client's support entity,
        // which are compared here as texts.
        var world = Engine.EntityWorld.defaultWorld;
        Assert.Equal("fake-player-id", world.GetComponent<VarnexPlayerID>(Client.supportEntity).m_PlayerID.ToString());
        Assert.Equal("Fake Model", world.GetComponent<VarnexDeviceData>(Client.supportEntity).m_DeviceName.ToString());
        Assert.Empty(BackendErrors);
    }

    [Fact]
    public void TheMinimalDocumentResetsWhatItLacksAndKeepsWhatItDoesNotName()
    {
        // The full document goes first so that there are values to lose; on a fresh client a reset
        // could not be told from a default.
        Deliver(Fixture("doc-full.json"));
        // Drops the names raised by the first delivery, so that the last check sees the second one
        // alone.
        Raised.Clear();
        Fake.Settings.Properties["Nick"] = "";

        Deliver(Fixture("doc-min.json"));

        // Seven currencies fall to 0 while the eighth keeps its 5300. The rank of 12 and the
        // personal best of 321 stay as well, although the score beside it is reset.
        Assert.Equal(new long[] { 0, 0, 0, 0, 0, 0, 0, 5300 }, Enumerable.Range(0, 8).Select(i => Currency((ECurrencyType)i)));
        Assert.Equal(12, Client.m_Rank.value);
        Assert.Equal(0L, Client.m_PlayerStats.m_Score.value);
        Assert.Equal(321L, Client.m_PlayerStats.m_SurvivalPersonalBest.value);
        // Two entries of States are null because no container was made for them, hence the filter.
        Assert.All(States.Where(s => s != null).SelectMany(s => s.data), s => Assert.Equal(0, s.GetPurchaseState()));
        Assert.All(States.Where(s => s != null).SelectMany(s => s.data), s => Assert.False(s.CheckFlag(EItemState.Equipped)));
        Assert.Equal(0, WeaponUpgrades[0][0][0].upgradeLevel);
        Assert.Empty(Client.m_MutedPlayers.data);
        Assert.Empty(Client.m_AvailableNations.data);
        Assert.Empty(Client.m_UnlockedNations.data);
        Assert.Equal(0, Client.m_UnlockedNationCount.value);
        Assert.All(NationEquipment.SelectMany(n => n.data), e => Assert.Equal("", e.value));
        Assert.Equal(new[] { "", "", "", "" }, Client.m_EquippedConsumables.data.Select(e => e.value));
        Assert.Equal((0, false), (Client.m_LootboxCount.m_Count.value, Client.m_HasLootboxes.value));
        Assert.Equal("", Client.m_SquadId.value);
        Assert.Equal("", Client.m_OfferID.value);
        Assert.False(Client.m_PlayerNameChanged.value);
        // With an account signed in, the empty nick leads to "Player"; the test below shows the
        // signed-out case.
        Assert.Equal("Player", Client.m_PlayerName.value);
        // A second document with no reset in progress counts as unplanned, so that channel fires
        // last.
        Assert.Equal(new[] { "reset popups", "mute changed", "unplanned" }, Raised);
    }

    [Fact]
    public void WithoutASignedInAccountAnEmptyNickBecomesASniperNumberStoredInTheSettings()
    {
        // Set before the delivery, because the client starts inside it and chooses the name while
        // applying the document.
        Account.behaviour = Platform.SignInBehaviour.SignedOut;

        Deliver(Fixture("doc-min.json"));

        Assert.Equal("Sniper #4711", Client.m_PlayerName.value);
        // The made-up name is also written back under "Nick", the setting the client reads the
        // name from.
        Assert.Equal("Sniper #4711", Fake.Settings.Properties["Nick"]);
    }

    [Fact]
    public void ADocumentOfAnotherPlayerLocksTheClientAndALaterOneIsUnplannedUnlessAResetRuns()
    {
        Deliver(Fixture("doc-min.json"));
        // While a reset is in progress a second document is expected, so it does not raise
        // "unplanned".
        Client.m_ResetInProgress.value = true;
        Deliver(Fixture("doc-min.json"));
        Assert.DoesNotContain("unplanned", Raised);
        // The session now reports a different player from the one the client has seen, which is
        // what locks it on the next delivery.
        Fake.Session.Properties["PlayerIdentifier"] = "someone-else";
        // The reset has to be over again, or it would hold back the "unplanned" expected below.
        Client.m_ResetInProgress.value = false;
        Client.m_ShowRollbackPopup.value = true;
        Raised.Clear();

        Deliver(Fixture("doc-min.json"));

        Assert.True(Client.m_LockClient.value);
        // With the rollback popup flag set, "reset popups" is absent from this list, unlike in the
        // minimal document test.
        Assert.Equal(new[] { "mute changed", "unplanned" }, Raised);
    }

    /// <summary>
    /// Each row is a document with one bad value and the section to check. All carry the squad id
    /// "sq-new", which shows that the rest of the document was still applied.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        // A text where a number belongs: the currencies keep what they hold, the rest applies.
        { "{\"gold\": \"lots\", \"diamond\": 5, \"squadId\": \"sq-new\"}", "currencies" },
        // An unknown purchase state: the item keeps its state, the other items apply.
        { "{\"weapons\": {\"w_usa\": {\"pst\": 9}, \"w_ger\": {\"pst\": 2}}, \"squadId\": \"sq-new\"}", "weapons" },
        // A consumable refill outside the enumeration.
        { "{\"ammo\": {\"ammo_ap\": {\"cnt\": 4, \"auto\": 17}}, \"squadId\": \"sq-new\"}", "ammo" },
        // A nation nobody knows.
        { "{\"equipped\": {\"Mars\": {\"weapons\": \"w_usa\", \"spawn\": 3}}, \"squadId\": \"sq-new\"}", "nation" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueIsLoggedWithItsKeyAndTheRestOfTheDocumentApplies(string json, string section)
    {
        // Gives the client known values first, so that the checks can tell kept, changed and
        // cleared apart.
        Deliver(Fixture("doc-full.json"));

        Deliver(json);

        Assert.Equal("sq-new", Client.m_SquadId.value);
        // There is no default case, so a row with a new section name needs a case here to have its
        // section checked.
        switch (section)
        {
            case "currencies":
                Assert.Equal(1250, Currency(ECurrencyType.Gold));
                // The diamond value of 5 is valid, yet 40 stays: one bad currency holds back the
                // whole group.
                Assert.Equal(40, Currency(ECurrencyType.Diamond));
                Assert.Contains(BackendErrors, l => l.message.Contains("\"gold\"", StringComparison.Ordinal));
                break;
            case "weapons":
                // "w_ger" was Unlocked after the full document and becomes Purchased through its
                // state 2, so the bad entry beside it did not stop the loop over items.
                Assert.Equal((int)EPurchaseState.Purchased, State(EItemType.weapons, "w_ger").GetPurchaseState());
                Assert.Contains(LogLines.Lines, l => l.message.Contains("\"w_usa\" has the purchase state 9", StringComparison.Ordinal));
                break;
            case "ammo":
                // The refill is refused by itself; the count in the same entry still goes from 30
                // to 4.
                Assert.Equal(4L, Client.m_ConsumableSave.GetByType(EConsumableType.ammo, 0).m_Count.value);
                Assert.Contains(LogLines.Lines, l => l.message.Contains("\"ammo_ap\" has the refill 17", StringComparison.Ordinal));
                break;
            case "nation":
                // The unknown nation is skipped and the document names no other, so the equipment
                // and spawn values of the full document are cleared.
                Assert.All(NationEquipment.SelectMany(n => n.data), e => Assert.Equal("", e.value));
                Assert.Equal(new[] { 0, 0, 0, 0 }, Client.m_TraitSave.m_SpawnSave);
                break;
        }
        // Equal counts mean that each callback the fake library delivered also returned, so no
        // exception escaped into the library.
        Assert.Equal(Fake.CallbacksDelivered, Fake.CallbacksReturned);
    }

    [Fact]
    public void ARefreshDuringARunningUpgradeKeepsTheItemUpgrading()
    {
        // One minute ahead on the fake library's clock, so the upgrade is still under way during
        // both deliveries.
        var arrives = (long)Fake.ClockMillis + 60_000;
        var running = "{\"weapons\": {\"w_usa\": {\"pst\": 2, \"0\": {\"a\": {\"lvl\": 3, \"delivery\": " + arrives + "}}}, \"w_ger\": {\"pst\": 2}}}";
        Deliver(running);
        Assert.True(State(EItemType.weapons, "w_usa").CheckFlag(EItemState.Upgrading));

        // Sets the flag by hand on a weapon with no upgrade in the document. The next delivery
        // must clear this one and keep the other, so the flag has to follow the document and not
        // its earlier value.
        State(EItemType.weapons, "w_ger").SetFlag(EItemState.Upgrading, true);
        Deliver(running);

        Assert.True(State(EItemType.weapons, "w_usa").CheckFlag(EItemState.Upgrading));
        Assert.False(State(EItemType.weapons, "w_ger").CheckFlag(EItemState.Upgrading));
    }

    [Fact]
    public void AnExpiredSquadRequestOfTheDocumentIsDroppedAndWithdrawnAtTheBackendOnce()
    {
        var now = (long)Fake.ClockMillis;
        // The first request ran out one millisecond ago and the second has a minute left, so the
        // two differ in being expired, whatever the time on the fake clock.
        Deliver("{\"mail\": {\"requests\": {\"sq-old\": {\"expires\": " + (now - 1) + ", \"inv\": false}, \"sq-new\": {\"expires\": " + (now + 60_000) + ", \"inv\": true}}}}");

        Assert.Equal(new[] { "sq-new" }, Client.m_PlayerMail.requests.Keys);
        // Single fails on none as well as on two, so the withdrawal must be sent exactly once for
        // this delivery.
        var withdrawal = Assert.Single(Fake.Sends, s => s.Name == "requestjoin");
        // The payload is compared as text, including the space after the colon, so a change in how
        // the JSON is written fails here too.
        Assert.Contains("\"sqid\": \"sq-old\"", withdrawal.Payload, StringComparison.Ordinal);
        Assert.Contains("\"del\": true", withdrawal.Payload, StringComparison.Ordinal);
    }
}
