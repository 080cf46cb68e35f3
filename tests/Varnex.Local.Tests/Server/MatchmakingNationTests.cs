using Varnex.Local.Matches;
using Varnex.Local.Server;

namespace Varnex.Local.Tests.Server;

/// <summary>The search takes the loadout of the nation whose lobby slot is Main, the slots following the unlock order, and the equipped meds.</summary>
public class MatchmakingNationTests
{
    [Theory]
    [InlineData("[1, 2, 0]", "USA", "usa_rifle_01")]
    [InlineData("[2, 1, 0]", "USSR", "ussr_rifle_02")]
    // without a Main, or with one beyond the unlocked nations, the first nation plays
    [InlineData("[2, 2, 0]", "USA", "usa_rifle_01")]
    [InlineData("[0, 2, 1]", "USA", "usa_rifle_01")]
    public void TheTicketCarriesTheMainSlotsNationAndItsEquipment(string chars, string nation, string weapon)
    {
        using var harness = new Harness(options: new BackendOptions { MatchmakingStepMillis = 50 });
        var host = new RecordingMatchHost();
        LocalExports.UseMatchHost(host);
        try
        {
            harness.Start();
            Harness.Pump(0);
            StoredDocument.Edit(harness, """
                {"nations": {"unlockOrder": ["USA", "USSR"], "unlocks": {"USA": {"pst": 2}, "USSR": {"pst": 2}}},
                 "equipped": {"USSR": {"weapons": "ussr_rifle_02", "helmets": "ussr_helmet_01"}}}
                """);
            Harness.Pump();
            var set = Harness.Send("setcharacters", $$"""{"chars": {{chars}}}""");
            Harness.Pump();
            Assert.True(Harness.Answers.ContainsKey(set), string.Join(" / ", Harness.Lines));

            Harness.Send("startmatchmaking", """{"mode": 0, "match": 0, "map": "Farmland", "empty": false}""");
            for (var i = 0; i < 20 && host.Ticket == null; i++)
            {
                Harness.Pump(0.1f);
            }

            Assert.Equal(nation, host.Ticket?.Nation);
            Assert.Equal(weapon, host.Ticket!.Loadout["weapons"]);
            // the equipped meds and their count, which the match server hands out as aid kits
            Assert.Equal(("meds_bandage", "3"), (host.Ticket.Loadout["meds"], host.Ticket.Loadout["meds_count"]));
            // and the camouflage worn, which the profiles carry
            Assert.Equal("camo_none", host.Ticket.Loadout["camo"]);
        }
        finally
        {
            LocalExports.UseMatchHost(null);
        }
    }
}
