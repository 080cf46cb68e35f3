/*
 * Checks the purchase of squad crests: who may buy, which crest, at what price, and that a refusal
 * leaves both the buyer's gold and the squad's crests as they were. In a crest's record "pst" is 1
 * while it is for sale and 2 once the squad owns it. The tests read it back through getsquad after
 * each purchase, and the price of crest 4 is 2000 gold.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Commands;
using Varnex.Local.Server.Social;

namespace Varnex.Local.Tests.Social;

/// <summary>Squad crests bought by a member who may edit the squad, paid by him, once per squad.</summary>
public class SquadCrestRuleTests
{
    private static JObject Crests(Players players, string player, string squad) => (JObject)players.Ok(player, "getsquad", new { squadId = squad })["crests"]!;

    [Fact]
    public void ACommanderBuysACrestForSaleOnceTheSquadShowsItAsOwnedAndMayThenWearIt()
    {
        using var players = new Players("p1");
        var squad = players.CreateSquad("p1", "Owls");
        Assert.Equal(1, Crests(players, "p1", squad)["4"]!.Value<int>("pst"));
        // Not yet owned: it cannot be worn.
        Assert.Equal(ErrorCodes.ObjectIdNotValid, players.Refused("p1", "editsquad", new { crest = 4 }));
        players.SetBalance("p1", "gold", 2500);

        var answer = players.Ok("p1", "purchasesquadcrest", new { id = "4" });

        // The answer carries the change and the document the new balance: 2500 - 2000 = 500.
        Assert.Equal(-2000, answer.Value<long>("gold"));
        Assert.Equal(500, players.Document("p1").Value<long>("gold"));
        Assert.Equal(2, Crests(players, "p1", squad)["4"]!.Value<int>("pst"));
        Assert.Equal(ErrorCodes.ValidationFailedFromServer, players.Refused("p1", "purchasesquadcrest", new { id = "4" }));
        Assert.Equal(500, players.Document("p1").Value<long>("gold"));
        // Making the squad used up the diamonds, so the balance is filled again before the edit
        // that puts the crest on.
        players.SetBalance("p1", "diamond", 100);
        players.Ok("p1", "editsquad", new { crest = 4 });
    }

    /// <summary>
    /// Each row breaks one rule. 3000 gold covers the price wherever the balance is not the point,
    /// and 1999 is one short of it. A role of -1 means that p2 never joins.
    /// </summary>
    [Theory]
    [InlineData("outside a squad", -1, "4", 3000L, ErrorCodes.ValidationFailedFromServer)]
    [InlineData("an Officer", SquadRoles.Officer, "4", 3000L, ErrorCodes.ValidationFailedFromServer)]
    [InlineData("a free crest", SquadRoles.Deputy, "1", 3000L, ErrorCodes.ObjectIdNotValid)]
    [InlineData("no number", SquadRoles.Deputy, "x4", 3000L, ErrorCodes.ObjectIdNotValid)]
    [InlineData("a short balance", SquadRoles.Deputy, "4", 1999L, ErrorCodes.ValidationFailedFromServer)]
    public void APurchaseIsRefusedAndChargesNothing(string rule, int role, string crest, long gold, uint code)
    {
        using var players = new Players("p1", "p2");
        var squad = players.CreateSquad("p1", "Owls");
        if (role >= 0)
        {
            players.Ok("p2", "requestjoin", new { sqid = squad });
            // The role is written to the store directly, so the test doesn't depend on the rules
            // for promotion.
            using var transaction = players["p1"].Store.Database.Begin();
            players["p1"].Squads.SetRole(transaction, "p2", role);
            transaction.Commit();
        }
        players.SetBalance("p2", "gold", gold);

        // Assert.True is used so that the failure message can name the row's rule.
        Assert.True(code == players.Refused("p2", "purchasesquadcrest", new { id = crest }), rule);

        Assert.Equal(gold, players.Document("p2").Value<long>("gold"));
        Assert.Equal(1, Crests(players, "p1", squad)["4"]!.Value<int>("pst"));
    }
}
