using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Modules;

/// <summary>
/// What claiming a reward does to the claimant's document: the amounts of its <c>apply</c> section are added to the
/// document's currencies, experience and lootbox tickets.
/// </summary>
internal static class RewardApplication
{
    /// <summary>The amounts of the apply section, by where they go in the document.</summary>
    private static readonly (string[] From, string[] To)[] s_Amounts =
    [
        (["gold"], ["gold"]),
        (["diamond"], ["diamond"]),
        (["traitPoint"], ["traitPoint"]),
        (["talentLvl"], ["talentLvl"]),
        (["pmp"], ["pmp"]),
        (["smen"], ["smen"]),
        (["rank", "xp"], ["rank", "xp"]),
        (["box", "cnt"], ["box", "cnt"]),
        (["box", "fp"], ["box", "fp"]),
    ];

    /// <summary>
    /// Applies the reward's data to the document; false when it applies nothing. A section or amount of the wrong
    /// kind, or a total past the range, throws <see cref="FormatException"/> before anything is changed.
    /// </summary>
    public static bool Apply(JObject document, string rewardData)
    {
        JObject reward;
        try
        {
            reward = Storage.AccountStore.ParseDocument(rewardData);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw new FormatException($"the reward's data is not a JSON object: {e.Message}", e);
        }
        if (reward["apply"] is null or { Type: JTokenType.Null })
        {
            return false;
        }
        if (reward["apply"] is not JObject apply)
        {
            throw new FormatException("the reward's apply section is not an object");
        }
        var sums = new List<(string[] To, long Total)>();
        foreach (var (from, to) in s_Amounts)
        {
            if (Read(apply, from, "apply") is not { } amount || amount == 0)
            {
                continue;
            }
            var current = Read(document, to, "the document") ?? 0;
            long total;
            try
            {
                total = checked(current + amount);
            }
            catch (OverflowException)
            {
                throw new FormatException($"{string.Join('.', to)} would pass the range with {amount} more");
            }
            sums.Add((to, total));
        }
        foreach (var (to, total) in sums)
        {
            Parent(document, to)[to[^1]] = total;
        }
        return sums.Count > 0;
    }

    /// <summary>The whole number at the path; none when a part of it is absent or null.</summary>
    private static long? Read(JObject root, string[] path, string where)
    {
        JToken? token = root;
        foreach (var key in path)
        {
            if (token is not JObject parent)
            {
                throw new FormatException($"{where}: {string.Join('.', path)} is not inside an object");
            }
            token = parent[key];
            if (token is null || token.Type == JTokenType.Null)
            {
                return null;
            }
        }
        if (token!.Type != JTokenType.Integer)
        {
            throw new FormatException($"{where}: {string.Join('.', path)} is not a whole number");
        }
        try
        {
            return token.Value<long>();
        }
        catch (OverflowException)
        {
            throw new FormatException($"{where}: {string.Join('.', path)} is past the range");
        }
    }

    private static JObject Parent(JObject root, string[] path)
    {
        var parent = root;
        for (int i = 0; i < path.Length - 1; i++)
        {
            if (parent[path[i]] is not JObject next)
            {
                parent[path[i]] = next = new JObject();
            }
            parent = next;
        }
        return parent;
    }
}
