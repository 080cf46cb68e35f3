/*
 * Plays each row of a JSON table of chat requests as player p1 against running backends and
 * compares the answers with the table's samples. Placeholders such as $me or $private are bound to
 * ids made in the set-up, then replaced in the request and in the sample. Matches walks sample and
 * answer together by recursion, strict about keys and loose about most values. The rows run in
 * table order over one shared set of players, so what an earlier row changes is still there for a
 * later one.
 */
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Tests.Social;

/// <summary>The chat contract table (tests/Fixtures/backend/social-contract.json) that the client's tests read too.</summary>
public class ContractTests
{
    private static JArray Rows()
        => (JArray)JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "social-contract.json")))["rows"]!;

    [Fact]
    public void EveryRowOfTheContractTableIsWhatTheBackendAnswers()
    {
        using var players = new Players("p1");
        players.Add("p2", "Other");
        players.Add("p3");
        // The entries are evaluated from top to bottom: the global room is the first one in p1's
        // list, read before Befriend makes a private room. Placeholders are replaced as plain
        // text, so none may be the start of another word in the table: "$me" would also change
        // "$message".
        var ids = new Dictionary<string, string>
        {
            ["$me"] = "p1",
            ["$other"] = "p2",
            ["$global"] = players.Ok("p1", "roomlist", new { player = "p1" }, builtIn: true)["rooms"]![0]!.Value<string>()!,
            ["$private"] = players.Befriend("p1", "p2"),
            ["$foreign"] = players.Ok("p2", "posttochat", new { pid = "p3", type = 1 }).Value<string>("rid")!,
        };
        string Substitute(string text) => ids.Aggregate(text, (t, id) => t.Replace(id.Key, id.Value, StringComparison.Ordinal));

        var names = new HashSet<string>();
        foreach (var row in Rows())
        {
            var name = row.Value<string>("name")!;
            names.Add(name);
            var request = Substitute(row["request"]!.ToString(Newtonsoft.Json.Formatting.None));
            var answer = players.Ok("p1", name, request, builtIn: row.Value<bool?>("builtIn") ?? false);
            Matches(row["answer"]!, answer, $"{name} ({row.Value<string>("case")})", Substitute);
        }
        // Pins the set of commands, so a row for a new command, or the loss of a command's last
        // row, fails here.
        Assert.Equal(new[] { "getroomlength", "getroomposts", "getrooms", "leaveprivate", "muteplayer", "posttochat", "roomlist" }, names.Order());
    }

    private static void Matches(JToken sample, JToken actual, string where, Func<string, string> substitute, bool exact = true)
    {
        Assert.True(Kind(sample) == Kind(actual), $"{where}: {actual} is not shaped like {sample}");
        switch (sample)
        {
            case JObject record:
                var expected = record.Properties().Select(p => substitute(p.Name)).Order().ToList();
                // Both key lists are sorted, so order doesn't matter, but a missing or an extra
                // key fails.
                Assert.True(expected.SequenceEqual(((JObject)actual).Properties().Select(p => p.Name).Order()), $"{where}: keys of {actual}, not of {sample}");
                foreach (var property in record.Properties())
                {
                    Matches(property.Value, actual[substitute(property.Name)]!, $"{where}.{property.Name}", substitute, exact);
                }
                break;
            case JArray list:
                // Only emptiness must agree: a sample of one element accepts thirty. An empty
                // sample lets the loop run zero times, so list[0] is not reached.
                Assert.True(list.Count > 0 == ((JArray)actual).Count > 0, $"{where}: {actual} against {sample}");
                foreach (var element in (JArray)actual)
                {
                    // Elements are matched by shape only: their ids and values differ.
                    Matches(list[0], element, where + "[]", substitute, exact: false);
                }
                break;
            // Text with a placeholder is compared by value, so "$me" must come back as "p1"; other
            // text, numbers and booleans need only the right kind.
            case JValue { Type: JTokenType.String } text when exact && ((string)text!).Contains('$', StringComparison.Ordinal):
                Assert.Equal(substitute((string)text!), actual.Value<string>());
                break;
        }
    }

    private static string Kind(JToken token) => token.Type switch
    {
        JTokenType.Integer or JTokenType.Float => "number",
        var other => other.ToString(),
    };
}
