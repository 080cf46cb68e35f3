/*
 * Drives the ownership commands as the game would: send a command, pump, and read the answer or
 * the failure code. Two tables carry most cases: Changes lists accepted commands with their answer
 * and one stored value, Refusals lists rejected ones with their code, and a row may patch the seed
 * document first. Separate tests follow sequences that one row cannot express, such as repeated
 * nickname changes or a nation bought after an exchange. Started and Run also serve other test
 * classes.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Tests.Server;

/// <summary>
/// The rules of purchases, equipment, item marks, level-up and nickname through the C entry points: each rule's
/// answer on a seed document changed for the case, and each refusal's code with nothing changed.
/// </summary>
public class OwnershipCommandTests
{
    /// <summary>
    /// Gives a library that has started and been pumped once, ready for commands. The caller owns
    /// it and disposes of it, and keeps it alive while using Run, which sends through Harness's
    /// static members.
    /// </summary>
    internal static Harness Started()
    {
        var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        return harness;
    }

    private static void Edit(Harness harness, string? patch) => StoredDocument.Edit(harness, patch);

    private static JObject Stored(Harness harness) => StoredDocument.Read(harness);

    /// <summary>
    /// The nickname is read from the account store in the harness's database, apart from the
    /// document, so comparing documents alone would miss a change to it. The database is closed
    /// again before the test goes on.
    /// </summary>
    private static string StoredNick(Harness harness)
    {
        using var database = Database.Open(Path.Combine(harness.Directory, DataLocation.DatabaseName), _ => { });
        return new AccountStore(database).Nick(null, Harness.PlayerId);
    }

    /// <summary>
    /// Sends one command and pumps once, then looks up its id among answers and failures. Code is
    /// null on success and Answer is null on refusal. If that pump brings neither, both are null,
    /// so a null Code alone does not prove that an answer came.
    /// </summary>
    internal static (string? Answer, uint? Code) Run(string command, string? payload)
    {
        var id = Harness.Send(command, payload);
        Harness.Pump();
        return (Harness.Answers.TryGetValue(id, out var answer) ? answer : null, Harness.Failures.TryGetValue(id, out var code) ? code : null);
    }

    /// <summary>
    /// The expected answer is a change and not the new state. Numbers are added to what is stored:
    /// pst 4 with an answer of -2 ends at 2, and 500 pmp less 300 leaves 200. Text replaces, as the
    /// crest "302" does. Dotted keys in the answer, such as usa_helmet_02.pst, name nested values
    /// of the document.
    /// </summary>
    public static TheoryData<string, string?, string, string?, string, string> Changes => new()
    {
        // case, document patch, command, payload, answer, a path of the stored document and its value
        { "an item open by rank", "{\"rank\": {\"level\": 2}}", "purchase", "{\"type\": 1, \"id\": \"usa_helmet_02\"}",
            "{\"gold\": -1200, \"helmets\": {\"usa_helmet_02.pst\": 2}, \"achvs\": {}}", "helmets.usa_helmet_02.pst=2" },
        { "an item the document opened as new", "{\"diamond\": 60, \"helmets\": {\"usa_helmet_03\": {\"pst\": 3}}}", "purchase", "{\"type\": 1, \"id\": \"usa_helmet_03\"}",
            "{\"diamond\": -60, \"helmets\": {\"usa_helmet_03.pst\": -1}, \"achvs\": {}}", "diamond=0" },
        { "a bot role", "{\"rank\": {\"level\": 2}}", "purchase", "{\"type\": 6, \"id\": \"usa_role_02\"}",
            "{\"gold\": -2500, \"roles\": {\"usa_role_02.pst\": 2}, \"achvs\": {}}", "roles.usa_role_02.pst=2" },
        { "a live-event item", "{\"pmp\": 500}", "purchaseliveop", "{\"liveop\": 1, \"type\": 1, \"id\": \"usa_helmet_03\"}",
            "{\"pmp\": -300, \"helmets\": {\"usa_helmet_03.pst\": 2}, \"achvs\": {}}", "pmp=200" },
        { "a gold pack", null, "purchasetiered", "{\"id\": \"gold_pack_small\"}", "{\"diamond\": -20, \"gold\": 2000, \"achvs\": {}}", "gold=4500" },
        { "a trait level", "{\"traitPoint\": 5}", "purchasetrait", "{\"id\": \"1\"}",
            "{\"traitPoint\": -1, \"trait\": {\"1.lvl\": 1}, \"achvs\": {}}", "trait.1.lvl=1" },
        { "a trait above its dependencies", "{\"traitPoint\": 5, \"trait\": {\"1\": {\"lvl\": 1}, \"2\": {\"lvl\": 2}}}", "purchasetrait", "{\"id\": \"3\"}",
            "{\"traitPoint\": -2, \"trait\": {\"3.lvl\": 1}, \"achvs\": {}}", "traitPoint=3" },
        { "the first offered location with the last recon point locks the last one", "{\"recon\": 1}", "purchaselocation", "{\"id\": \"Harbour\"}",
            "{\"recon\": -1, \"locations\": {\"Harbour.pst\": 2, \"Outpost.pst\": 0}, \"achvs\": {}}", "locations.Harbour.pst=2" },
        { "one of two offered nations", "{\"nations\": {\"unlocks\": {\"USSR\": {\"pst\": 3}, \"Germany\": {\"pst\": 1}}}}", "purchasenation", "{\"id\": \"USSR\"}",
            "{\"nations\": {\"unlockOrder.1\": \"USSR\", \"unlocks.USSR.pst\": \"2\", \"unlocks.Germany.pst\": \"0\"}, \"achvs\": {}}", "nations.unlockOrder[1]=USSR" },
        { "an owned helmet", "{\"helmets\": {\"usa_helmet_02\": {\"pst\": 2}}}", "equip", "{\"nation\": 0, \"type\": 1, \"id\": \"usa_helmet_02\"}",
            "{\"equipped\": {\"USA.helmets\": \"usa_helmet_02\"}, \"achvs\": {}}", "equipped.USA.helmets=usa_helmet_02" },
        { "the equipped helmet named again", null, "equip", "{\"nation\": 0, \"type\": 1, \"id\": \"usa_helmet_01\"}",
            "{\"equipped\": {\"USA.helmets\": \"\"}, \"achvs\": {}}", "equipped.USA.helmets=" },
        { "an owned crest", "{\"crest\": {\"302\": {\"pst\": 2}}}", "equipcrest", "{\"id\": \"302\"}",
            "{\"eqpcrest\": \"302\", \"achvs\": {}}", "eqpcrest=302" },
        { "a new mark", "{\"weapons\": {\"usa_rifle_02\": {\"pst\": 4}}}", "removenew", "{\"type\": 0, \"id\": \"usa_rifle_02\"}",
            "{\"weapons\": {\"usa_rifle_02.pst\": -2}, \"achvs\": {}}", "weapons.usa_rifle_02.pst=2" },
        { "forced rewards of two past levels", "{\"rank\": {\"level\": 4}, \"roles\": {\"usa_role_02\": {\"pst\": 1}}}", "forceunlock", "{\"lvls\": [3, 2, 3]}",
            "{\"armor\": {\"usa_armor_02.pst\": 3}, \"weapons\": {\"usa_rifle_02.pst\": 3}, \"achvs\": {}}", "weapons.usa_rifle_02.pst=3" },
        { "a spawn value inside the range traits", "{\"trait\": {\"1\": {\"lvl\": 2}, \"2\": {\"lvl\": 1}}}", "setspawn", "{\"nation\": 0, \"val\": -2}",
            "{\"equipped\": {\"USA.spawn\": -2}, \"achvs\": {}}", "equipped.USA.spawn=-2" },
        { "the next rank", "{\"rank\": {\"xp\": 1000}}", "lvlup", null,
            "{\"rank\": {\"level\": 1}, \"gold\": 500, \"helmets\": {\"usa_helmet_02.pst\": 3}, \"weapons\": {\"usa_rifle_02.pst\": 3}, \"roles\": {\"usa_role_02.pst\": 3}, \"achvs\": {}}", "rank.level=2" },
        { "a rank that offers nations", "{\"rank\": {\"xp\": 3500, \"level\": 2}}", "lvlup", null,
            "{\"rank\": {\"level\": 1}, \"gold\": 1000, \"diamond\": 5, \"nations\": {\"unlocks.USSR.pst\": 3, \"unlocks.Germany.pst\": 3}, \"armor\": {\"usa_armor_02.pst\": 3}, \"achvs\": {}}",
            "nations.unlocks.Germany.pst=3" },
        { "a recon rank whose ordered nation is past the unlocked ones", "{\"rank\": {\"xp\": 10000, \"level\": 4}}", "lvlup", null,
            "{\"rank\": {\"level\": 1}, \"gold\": 2000, \"diamond\": 10, \"recon\": 1, \"armor\": {\"usa_armor_03.pst\": 3}, \"weapons\": {\"usa_rifle_03.pst\": 3}, \"achvs\": {}}",
            "armor.usa_armor_03.pst=3" },
        { "the ordered item of the second unlocked nation", "{\"rank\": {\"xp\": 10000, \"level\": 4}, \"nations\": {\"unlockOrder\": [\"USA\", \"USSR\"]}}", "lvlup", null,
            "{\"rank\": {\"level\": 1}, \"gold\": 2000, \"diamond\": 10, \"recon\": 1, \"armor\": {\"ussr_armor_03.pst\": 3}, \"weapons\": {\"usa_rifle_03.pst\": 3}, \"achvs\": {}}",
            "armor.ussr_armor_03.pst=3" },
        { "the first nickname change", null, "editnick", "{\"nick\": \"Marksman\"}", "{\"nickedit\": 1}", "nickedit=1" },
        { "a later nickname change", "{\"nickedit\": 1}", "editnick", "{\"nick\": \"Жук 2\"}", "{\"nickedit\": 1, \"diamond\": -50}", "diamond=0" },
    };

    /// <summary>
    /// Some rows sit on a limit whose other side is in Refusals: 1000 experience passes and 999
    /// does not, 50 diamonds pay for a nickname and 49 do not. The two recon ranks differ only in
    /// the unlock order: with USSR unlocked second the ordered armour is ussr_armor_03, otherwise
    /// usa_armor_03.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void EachRuleAnswersTheChangeItMadeAndStoresIt(string name, string? patch, string command, string? payload, string answer, string stored)
    {
        using var harness = Started();
        Edit(harness, patch);

        var (got, code) = Run(command, payload);

        // A refusal is reported first, with the case's name, because the answer would then be null
        // and parsing it would only throw.
        Assert.True(code == null, $"{name}: refused with {code}");
        // DeepEquals ignores the order of an object's properties but not the kind of a value: the
        // text "2" in the nation row does not match the number 2.
        Assert.True(JToken.DeepEquals(JObject.Parse(answer), JObject.Parse(got!)), $"{name}: {got}");
        // The expectation is cut at its first equals sign: helmets.usa_helmet_02.pst=2 becomes a
        // path for SelectToken and the text 2. Comparing as text lets one column serve numbers and
        // names, and a missing path gives null and fails.
        var (path, value) = (stored[..stored.IndexOf('=', StringComparison.Ordinal)], stored[(stored.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        Assert.Equal(value, Stored(harness).SelectToken(path)?.ToString());
        // The harness's last document has to match the stored one in full, so a change that
        // reached only one of them fails even outside the checked path.
        Assert.Equal(Stored(harness).ToString(), Harness.LastDocument().ToString());
    }

    /// <summary>
    /// The codes fall into three groups. 1001 is a payload of the wrong shape: not an object, a
    /// wrong JSON type, an empty list, or a kind or nation number that does not exist. 1004 is an
    /// id that is unknown or not served by this command, such as a crest through equip. 1005 is a
    /// known request whose rule is not met, such as rank, price, ownership or the form of a
    /// nickname.
    /// </summary>
    public static TheoryData<string, string?, string, string?, uint> Refusals => new()
    {
        // case, document patch, command, payload, code
        { "no object", null, "purchase", "[1]", 1001 },
        { "no item kind of that number", null, "purchase", "{\"type\": 9, \"id\": \"usa_helmet_02\"}", 1001 },
        { "an unknown item", null, "purchase", "{\"type\": 1, \"id\": \"usa_helmet_99\"}", 1004 },
        { "a nation through purchase", null, "purchase", "{\"type\": 4, \"id\": \"USSR\"}", 1004 },
        { "an item above the rank", null, "purchase", "{\"type\": 1, \"id\": \"usa_helmet_02\"}", 1005 },
        { "an owned item", null, "purchase", "{\"type\": 1, \"id\": \"usa_helmet_01\"}", 1005 },
        { "an unaffordable item", "{\"rank\": {\"level\": 8}}", "purchase", "{\"type\": 0, \"id\": \"usa_rifle_04\"}", 1005 },
        { "an item the live event does not sell", null, "purchaseliveop", "{\"liveop\": 2, \"type\": 1, \"id\": \"usa_helmet_03\"}", 1004 },
        { "an item of a live event that is over", "{\"smen\": 500}", "purchaseliveop", "{\"liveop\": 2, \"type\": 2, \"id\": \"usa_armor_03\"}", 1005 },
        { "a live event that is no number", null, "purchaseliveop", "{\"liveop\": \"halloween\", \"type\": 1, \"id\": \"usa_helmet_03\"}", 1001 },
        { "an unknown pack", null, "purchasetiered", "{\"id\": \"gold_pack_huge\"}", 1004 },
        { "an unaffordable pack", null, "purchasetiered", "{\"id\": \"gold_pack_large\"}", 1005 },
        { "an unknown trait", "{\"traitPoint\": 5}", "purchasetrait", "{\"id\": \"9\"}", 1004 },
        { "a trait without points", null, "purchasetrait", "{\"id\": \"1\"}", 1005 },
        { "a trait at its highest level", "{\"traitPoint\": 5, \"trait\": {\"1\": {\"lvl\": 3}}}", "purchasetrait", "{\"id\": \"1\"}", 1005 },
        { "a trait level with a dependency at it", "{\"traitPoint\": 5, \"trait\": {\"1\": {\"lvl\": 1}, \"2\": {\"lvl\": 0}}}", "purchasetrait", "{\"id\": \"3\"}", 1005 },
        { "a location without recon", null, "purchaselocation", "{\"id\": \"Harbour\"}", 1005 },
        { "an open location", "{\"recon\": 1}", "purchaselocation", "{\"id\": \"Farmland\"}", 1005 },
        { "an unknown location", "{\"recon\": 1}", "purchaselocation", "{\"id\": \"Moon\"}", 1004 },
        { "a nation not offered", null, "purchasenation", "{\"id\": \"USSR\"}", 1005 },
        { "the owned nation", null, "purchasenation", "{\"id\": \"USA\"}", 1005 },
        { "an unknown nation", null, "purchasenation", "{\"id\": \"Atlantis\"}", 1004 },
        { "an item not owned", null, "equip", "{\"nation\": 0, \"type\": 1, \"id\": \"usa_helmet_02\"}", 1005 },
        { "a nation not owned", null, "equip", "{\"nation\": 1, \"type\": 1, \"id\": \"usa_helmet_01\"}", 1005 },
        { "a crest through equip", null, "equip", "{\"nation\": 0, \"type\": 5, \"id\": \"302\"}", 1004 },
        { "no nation of that number", null, "equip", "{\"nation\": 9, \"type\": 1, \"id\": \"usa_helmet_01\"}", 1001 },
        { "a crest not owned", null, "equipcrest", "{\"id\": \"302\"}", 1005 },
        { "an unknown crest", null, "equipcrest", "{\"id\": \"crest_moon\"}", 1004 },
        { "no new mark", null, "removenew", "{\"type\": 0, \"id\": \"usa_rifle_01\"}", 1005 },
        { "a level at the rank", "{\"rank\": {\"level\": 2}}", "forceunlock", "{\"lvls\": [2]}", 1005 },
        { "no levels", null, "forceunlock", "{\"lvls\": []}", 1001 },
        { "levels that are no numbers", null, "forceunlock", "{\"lvls\": [\"2\"]}", 1001 },
        { "a spawn value beyond the long-range trait", "{\"trait\": {\"2\": {\"lvl\": 1}}}", "setspawn", "{\"nation\": 0, \"val\": 2}", 1005 },
        { "a level-up without the experience", "{\"rank\": {\"xp\": 999}}", "lvlup", null, 1005 },
        { "a level-up at the highest rank", "{\"rank\": {\"xp\": 99999, \"level\": 11}}", "lvlup", null, 1005 },
        { "a nickname with a control character", null, "editnick", "{\"nick\": \"Mark\\u0007sman\"}", 1005 },
        { "a nickname with a format character", null, "editnick", "{\"nick\": \"Mark\\u200Bsman\"}", 1005 },
        { "a nickname too short", null, "editnick", "{\"nick\": \"ab\"}", 1005 },
        { "a nickname too long", null, "editnick", "{\"nick\": \"abcdefghijklmnopq\"}", 1005 },
        { "a nickname with a leading space", null, "editnick", "{\"nick\": \" Marksman\"}", 1005 },
        { "a nickname with a broken surrogate", null, "editnick", "{\"nick\": \"Mark\\ud800sman\"}", 1005 },
        { "a nickname that is no text", null, "editnick", "{\"nick\": 5}", 1001 },
        { "a paid change without the diamonds", "{\"nickedit\": 1, \"diamond\": 49}", "editnick", "{\"nick\": \"Marksman\"}", 1005 },
    };

    /// <summary>
    /// Trait 3 shows that one weak dependency is enough to refuse: traits 1 and 2 at levels 1 and 2
    /// pass in Changes, levels 1 and 0 fail here. Nicknames of 2 and of 17 characters are both
    /// refused, and a space is accepted inside a name but not at its front.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void EachRuleThatIsNotMetRefusesWithItsCodeAndChangesNothing(string name, string? patch, string command, string? payload, uint code)
    {
        using var harness = Started();
        Edit(harness, patch);
        // Taken after the patch, so the comparison sees only what the refused command did.
        var before = Stored(harness).ToString();
        var nick = StoredNick(harness);

        var (got, refused) = Run(command, payload);

        // If the command was accepted there is no code, and the message shows its answer instead.
        Assert.True(refused == code, $"{name}: {refused?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? got}");
        Assert.Equal(before, Stored(harness).ToString());
        Assert.Equal(nick, StoredNick(harness));
    }

    [Fact]
    public void ANicknameChangeIsTheAccountsAndTheSecondOneIsCharged()
    {
        using var harness = Started();

        // The first change is free and only counts itself; with one property, the answer's exact
        // text can be compared. The next answer has two, so DeepEquals leaves their order open.
        Assert.Equal("{\"nickedit\":1}", Run("editnick", "{\"nick\": \"Marksman\"}").Answer);
        Assert.Equal("Marksman", StoredNick(harness));
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"nickedit\":1,\"diamond\":-50}"), JObject.Parse(Run("editnick", "{\"nick\": \"Sharp Eye\"}").Answer!)));
        Assert.Equal("Sharp Eye", StoredNick(harness));
        // Two changes add 1 each to nickedit, and the single fee of 50 uses up the seed's 50
        // diamonds.
        Assert.Equal((2, 0L), (Stored(harness).Value<int>("nickedit"), Stored(harness).Value<long>("diamond")));

        // What the next start of the library holds as the player's nickname.
        LocalExports.Restart(harness.Options);
        // The same harness, and so the same data directory, is used across the restart; a start
        // that wrote another name over the saved one would fail the last check.
        Harness.Reset();
        harness.Start();
        Harness.Pump(0);
        Assert.Equal("Sharp Eye", StoredNick(harness));
    }

    [Fact]
    public void ANationBoughtAfterTheStartingNationWasExchangedIsNextInItsOrderAndEndsTheExchange()
    {
        using var harness = Started();
        // The exchange replaces the starting nation in first place and adds no second one, which
        // is why it can be repeated below.
        Assert.Null(Run("selectNation", "{\"nation\": \"Germany\"}").Code);
        Edit(harness, "{\"nations\": {\"unlocks\": {\"USSR\": {\"pst\": 3}}}}");

        // An offered nation is not owned: the start may still be exchanged while it waits.
        Assert.Null(Run("selectNation", "{\"nation\": \"Britain\"}").Code);
        var bought = JObject.Parse(Run("purchasenation", "{\"id\": \"USSR\"}").Answer!);

        // The answer writes to index 1 because the exchanged nation keeps index 0, giving Britain,
        // then USSR.
        Assert.Equal("USSR", bought["nations"]!.Value<string>("unlockOrder.1"));
        Assert.Equal(new[] { "Britain", "USSR" }, Stored(harness)["nations"]!["unlockOrder"]!.Values<string>());
        // Owning a second nation closes the exchange, so the command that passed twice above now
        // fails.
        Assert.Equal(1005u, Run("selectNation", "{\"nation\": \"Germany\"}").Code);
    }

    /// <summary>
    /// Of B, C and D with a location already open, the first and the last are offered and C is not.
    /// When only D is left, first and last are the same and it is named once; an empty list offers
    /// nothing. With none open, A stands alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B", "C", "D" }, false, new[] { "A" })]
    [InlineData(new[] { "B", "C", "D" }, true, new[] { "B", "D" })]
    [InlineData(new[] { "D" }, true, new[] { "D" })]
    [InlineData(new string[0], true, new string[0])]
    public void TheOfferedLocationsAreTheFirstLeftAndOnceOneIsOpenTheLastLeft(string[] remaining, bool anyOpen, string[] offered)
        => Assert.Equal(offered, Varnex.Local.Server.Commands.PurchaseCommands.Offers(remaining, anyOpen));
}
