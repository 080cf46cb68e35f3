/*
 * Lays the content's JSON rules over a set of match server options and returns the result, so the
 * caller's options serve as the fallback for each setting. Apply drives everything: it reads the
 * rules file, indexes the content's assets by name once, then passes the index, or a lookup into
 * it, to the helpers that need assets. Helpers turn one JSON section each into rule objects and
 * send what they reject to the reportError callback, so one bad entry does not stop the rest.
 * Number sits under nearly all the validation: it yields null for anything but a JSON number, and
 * range tests then reject null together with bad values. ReadObject and ChooseEvent are internal,
 * so other code in the assembly can use the same reading and choosing rules.
 */
using System.Numerics;
using Fennick.FlatBuffers;
using Fennick.MatchLocal.Matches;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fennick.MatchLocal.Content;

/// <summary>
/// The match rules of the game's content (match/match_rules.json): team size, duration, respawn and score to win per
/// match type, people per mode, and a location's spawn places by team side. The rules name the content's type, side
/// and spawn assets (assets/types, assets/match_rules), which are read as plain JSON too. Whatever is missing or
/// malformed keeps the options as given, and is reported.
/// </summary>
public static class MatchRulesContent
{
    public const string RulesFile = "match/match_rules.json";
    /// <summary>
    /// Order matters here: Index walks the folders in this sequence and keeps the first asset of a
    /// name, so assets/types wins over assets/match_rules when both define one.
    /// </summary>
    public static readonly string[] AssetFolders = { "assets/types", "assets/match_rules" };

    // The numbers the game's matchmaking sends for its match types and modes.
    private static readonly string[] s_matchTypes = { "Deathmatch", "Domination", "Duel", "Squads", "Fireteam", "Tournament", "Survival" };
    /// <summary>
    /// The position is the number used as the key, so "Rating" is 1 and a name not in the list
    /// gives -1, which rejects the entry. Reordering or inserting names would silently shift the
    /// keys of ModePeople; the match types above work the same way.
    /// </summary>
    private static readonly string[] s_modes = { "Casual", "Rating", "Challenge", "Practice" };

    private const string Where = "Fennick.MatchLocal.Content.MatchRulesContent.Apply";

    /// <summary>
    /// A null root means there is no content to read, and the same options object comes back
    /// without a report. An unreadable rules file also returns it unchanged, but says so. In the
    /// other cases the result is a copy made by "with" expressions.
    /// </summary>
    public static MatchServerOptions Apply(MatchServerOptions options, string? root, Action<string> reportError)
    {
        if (root == null)
        {
            return options;
        }
        var path = Path.Combine(root, RulesFile);
        if (ReadObject(path, out var why) is not { } rules)
        {
            reportError($"{Where}: {path} cannot be read ({why}); the server's own rules and spawn lines are used");
            return options;
        }
        // Indexed once, up front, because match types, modes, spawns, scoring and rewards all look
        // their assets up in this one table.
        var assets = Index(root, reportError);
        JObject? Asset(JToken? reference)
            => reference is JValue { Type: JTokenType.String } v && v.Value<string>() is { Length: > 1 } text && text[0] == '@'
                ? assets.GetValueOrDefault(text[1..])
                : null;

        // Usable entries collect here, and a single one is enough to replace the whole table of
        // the options: types the rules leave out are not filled in from options.MatchTypes. Only
        // an empty result keeps the old table.
        var matchTypes = new Dictionary<int, MatchTypeRules>();
        foreach (var entry in (rules["matchTypes"] as JArray)?.OfType<JObject>() ?? Enumerable.Empty<JObject>())
        {
            // A reference that resolves to nothing searches for null, which the list does not
            // contain, so it ends as -1 just like an unknown type name.
            var type = Array.IndexOf(s_matchTypes, Asset(entry["type"])?.Value<string>("m_MatchType"));
            var teamSize = Number(entry["teamSize"]);
            var duration = Number(entry["duration"]);
            var respawn = Number(entry["respawn"]);
            var score = Number(entry["scoreToWin"]);
            // The "is not" patterns are also true for null, so one test covers a missing field, a
            // field that is no number and a number out of range. A respawn of 0 is allowed, while
            // duration and score must be above 0.
            if (type < 0 || teamSize is not >= 1 || duration is not > 0 || respawn is not >= 0 || score is not > 0)
            {
                reportError($"{Where}: {path} has a match type entry that cannot be used ({entry.ToString(Formatting.None)}); it plays by the server's rules");
                continue;
            }
            // Assigning by index lets a later entry for the same type replace an earlier one. The
            // casts drop fractions, so a team size of 4.5 plays as 4.
            matchTypes[type] = new MatchTypeRules((int)teamSize.Value, duration.Value, respawn.Value, (int)score.Value)
            {
                Boosts = Boosts(entry["boosts"], path, reportError),
            };
        }

        var modePeople = new Dictionary<int, int>();
        foreach (var entry in (rules["modes"] as JArray)?.OfType<JObject>() ?? Enumerable.Empty<JObject>())
        {
            var mode = Array.IndexOf(s_modes, Asset(entry["mode"])?.Value<string>("m_ModeType"));
            // An absent "people" is allowed and simply adds nothing for the mode. One that is
            // present must be a number of at least 1; an explicit JSON null counts as present and
            // is reported.
            var people = entry["people"] is null ? (double?)null : Number(entry["people"]);
            if (mode < 0 || (entry["people"] is not null && people is not >= 1))
            {
                reportError($"{Where}: {path} has a mode entry that cannot be used ({entry.ToString(Formatting.None)})");
                continue;
            }
            if (people is { } count)
            {
                modePeople[mode] = (int)count;
            }
        }

        // The single settings from here on start from the options' value and change only when the
        // rules hold a usable one. An absent key is silent; a key with an unusable value, JSON
        // null included, is reported and leaves the value alone.
        var assistWindow = options.AssistWindowSeconds;
        if (rules["assistWindow"] is { } window)
        {
            if (Number(window) is { } seconds && seconds >= 0)
            {
                assistWindow = seconds;
            }
            else
            {
                reportError($"{Where}: {path} has an assist window that cannot be used ({window.ToString(Formatting.None)}); it stays {assistWindow} s");
            }
        }

        var respawnCost = options.RespawnCost;
        if (rules["respawnCost"] is { } cost)
        {
            // Comparing with the floor demands a whole number, so 2.5 is refused rather than cut
            // to 2, and the upper bound keeps the cast to int exact.
            if (Number(cost) is { } diamonds && diamonds >= 0 && diamonds <= 1_000_000 && diamonds == Math.Floor(diamonds))
                respawnCost = (int)diamonds;
            else
                reportError($"{Where}: {path} has a respawn cost that cannot be used ({cost.ToString(Formatting.None)}); it stays {respawnCost}");
        }
        var injureChance = options.InjureChance;
        if (rules["injureChance"] is { } chance)
        {
            if (Number(chance) is { } value && value >= 0 && value <= 1)
                injureChance = value;
            else
                reportError($"{Where}: {path} has an injure chance that cannot be used ({chance.ToString(Formatting.None)}); it stays {injureChance}");
        }
        // the meds items in the order of the equipment's aid-kit kinds
        var aidKits = new Dictionary<string, AidKitRule>(options.AidKitsByItem, StringComparer.Ordinal);
        // without the equipment's kinds (its file unread, which that reading says) there is nothing to name
        if (rules["aidKits"] is JArray items && options.AidKitKinds.Count > 0)
        {
            // The list position pairs an item with a kind: the name at index 2 gets
            // AidKitKinds[2]. A bad entry therefore uses up its index instead of shifting the
            // later ones. Results go into a copy of the options' table, so items the rules do not
            // name keep their kinds.
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i] is JValue { Type: JTokenType.String } item && item.Value<string>() is { Length: > 0 } name && i < options.AidKitKinds.Count)
                    aidKits[name] = options.AidKitKinds[i];
                else
                    reportError($"{Where}: {path} names aid kit {i} ({items[i].ToString(Formatting.None)}) without a meds item or an aid-kit kind of the equipment; it is skipped");
            }
        }
        var (limitMin, limitMax) = (options.CameraLimitMin, options.CameraLimitMax);
        if (rules["cameraLimits"] is { } limits)
        {
            // Both limits are taken together or not at all, so a bad "max" never leaves a new
            // minimum beside an old maximum.
            if (Pair(limits["min"]) is { } min && Pair(limits["max"]) is { } max)
            {
                (limitMin, limitMax) = (min, max);
            }
            else
            {
                reportError($"{Where}: {path} has camera limits that cannot be used ({limits.ToString(Formatting.None)}); they stay {limitMin} to {limitMax}");
            }
        }

        var locations = new Dictionary<string, SpawnLayout>(StringComparer.Ordinal);
        SpawnLayout? spawns = null;
        var entries = (rules["locations"] as JArray)?.OfType<JObject>().ToList() ?? new List<JObject>();
        if (entries.Count == 0)
            reportError($"{Where}: {path} names no location; spawn lines are generated");
        foreach (var entry in entries)
        {
            // The first usable layout also becomes Spawns, the layout apart from the named table.
            // TryAdd keeps the first of two entries with the same location name, so file order
            // decides both.
            if (Layout(entry, Asset, path, reportError) is { } layout)
            {
                spawns ??= layout;
                locations.TryAdd(layout.Location, layout);
            }
        }
        var botSkills = BotSkills(rules, path, reportError);
        // The events must be read before the chosen name can be looked up among them. This table
        // replaces the options' one even when it is empty, unlike the bot skills above, which fall
        // back when none is usable.
        var seasonalEvents = SeasonalEvents(rules["seasonalEvents"], path, reportError);
        var seasonal = options.Seasonal;
        // An absent key keeps the event of the options. A key that is present decides alone: null,
        // an empty name or an unknown name all end with no event.
        if (rules["seasonalEvent"] is { } named)
        {
            seasonal = ChooseEvent(named, seasonalEvents, $"{Where}: {path}", reportError);
        }
        // Scoring returns the options with only the point values changed, and the list below then
        // overlays the rest. A setting added to the rules must be carried into this list, or its
        // parsed value is lost.
        return Scoring(options, assets.Values, reportError) with
        {
            BotSkills = botSkills.Count > 0 ? botSkills : options.BotSkills,
            SeasonalEvents = seasonalEvents,
            Seasonal = seasonal,
            Rewards = Rewards(options.Rewards, assets.Values, root, reportError),
            MatchTypes = matchTypes.Count > 0 ? matchTypes : options.MatchTypes,
            ModePeople = modePeople.Count > 0 ? modePeople : options.ModePeople,
            Spawns = spawns ?? options.Spawns,
            Locations = locations.Count > 0 ? locations : options.Locations,
            AssistWindowSeconds = assistWindow,
            RespawnCost = respawnCost,
            InjureChance = injureChance,
            AidKitsByItem = aidKits,
            CameraLimitMin = limitMin,
            CameraLimitMax = limitMax,
        };
    }

    /// <summary>Two finite numbers within a full turn (pitch, yaw), else null.</summary>
    private static System.Numerics.Vector2? Pair(JToken? token) =>
        token is JArray { Count: 2 } pair && Number(pair[0]) is { } x && Number(pair[1]) is { } y && Math.Abs(x) <= 360 && Math.Abs(y) <= 360
            ? new System.Numerics.Vector2((float)x, (float)y)
            : null;

    /// <summary>
    /// The points per hit, head shot, spotting and kill from the content's scoring, the one the game shows them by: an
    /// event the scoring does not list is worth nothing, as in the game.
    /// </summary>
    private static MatchServerOptions Scoring(MatchServerOptions options, IEnumerable<JObject> assets, Action<string> reportError)
    {
        // Matching the end of the type name accepts any prefix before "ScoringConfig", such as a
        // namespace.
        var scoring = assets.FirstOrDefault(a => a.Value<string>("type") is { } type && type.EndsWith("ScoringConfig", StringComparison.Ordinal));
        if (scoring?["m_EventScores"] is not JArray events)
        {
            reportError($"{Where}: the content has no scoring with event scores; the server's own points are used");
            return options;
        }
        // The first entry with the offset decides, even when its score is unusable: it then counts
        // 0 and later duplicates are not looked at. Once a scoring with events is found, none of
        // these values falls back to the options, so removing an event from the content sets its
        // points to 0.
        int Find(string offset)
        {
            foreach (var entry in events.OfType<JObject>())
            {
                if (string.Equals(entry.Value<string>("m_MaskOffset"), offset, StringComparison.Ordinal))
                {
                    // Negative scores are accepted: -50 stays -50, while 2.5 is reported and
                    // becomes 0. The size limit keeps the cast from overflowing.
                    if (Number(entry["m_Score"]) is { } score && score == Math.Floor(score) && Math.Abs(score) <= int.MaxValue)
                    {
                        return (int)score;
                    }
                    reportError($"{Where}: the scoring gives \"{offset}\" no whole number of points ({entry.ToString(Formatting.None)}); it is worth nothing");
                    return 0;
                }
            }
            return 0;
        }
        return options with
        {
            HitScore = Find("Bodyshots"),
            HeadshotScore = Find("Headshots"),
            SpotScore = Find("Spottings"),
            AssistScore = Find("Assists"),
            KillScore = Find("BodyshotKill"),
            HeadshotKillScore = Find("HeadshotKill"),
            RevengeScore = Find("Revenge"),
            CoverKillScore = Find("CoverKill"),
        };
    }

    /// <summary>
    /// The gold and experience rates of the content's rewards, its battle medals by medal number and the bonus map's
    /// multipliers of the backend's configuration (backend/config.json); whatever is missing keeps the rule as given.
    /// </summary>
    private static MatchRewardRules Rewards(MatchRewardRules rules, IEnumerable<JObject> assets, string root, Action<string> reportError)
    {
        var list = assets.ToList();
        JObject? Typed(string suffix) => list.FirstOrDefault(a => a.Value<string>("type") is { } type && type.EndsWith(suffix, StringComparison.Ordinal));
        // An absent field keeps the fallback silently, while one that is present but negative,
        // fractional or too large for an int keeps it with a report. A value of 0 is valid and
        // switches that reward's gold off.
        int Gold(JObject config, string field, int fallback)
        {
            if (config[field] is null)
                return fallback;
            if (Number(config[field]) is { } value && value >= 0 && value == Math.Floor(value) && value <= int.MaxValue)
                return (int)value;
            reportError($"{Where}: the rewards give \"{field}\" no whole number of 0 or more; it stays {fallback}");
            return fallback;
        }
        if (Typed("RewardsConfig") is { } rewards)
        {
            // The experience multiplier does not go through Gold because it may be a fraction; an
            // unusable one falls back without a report.
            rules = rules with
            {
                GoldOnBodyKill = Gold(rewards, "m_GoldOnBodyKill", rules.GoldOnBodyKill),
                GoldOnHeadKill = Gold(rewards, "m_GoldOnHeadKill", rules.GoldOnHeadKill),
                GoldOnMarkKill = Gold(rewards, "m_GoldOnMarkKill", rules.GoldOnMarkKill),
                GoldOnMark = Gold(rewards, "m_GoldOnMark", rules.GoldOnMark),
                GoldOnAssist = Gold(rewards, "m_GoldOnAssist", rules.GoldOnAssist),
                XpPerScore = Number(rewards["m_XpBonusMultiplier"]) is >= 0 and var xp ? xp : rules.XpPerScore,
            };
        }
        if (Typed("BattleMedalsConfig")?["m_Medals"] is JArray medals)
        {
            var read = new List<(int, double)>();
            foreach (var medal in medals)
            {
                if (medal is JObject m && Number(m["m_Goal"]) is >= 0 and var goal && goal == Math.Floor(goal) && goal <= int.MaxValue
                    && Number(m["m_Bonus"]) is >= 0 and var bonus)
                {
                    read.Add(((int)goal, bonus));
                }
                else
                {
                    reportError($"{Where}: the battle medal {read.Count} has no usable goal and bonus ({medal.ToString(Formatting.None)}); it is never earned");
                    // The placeholder holds the list position, since a medal's number is its
                    // index. If medal 1 were left out instead, medal 2 would move to index 1 and
                    // be taken for another medal.
                    read.Add((0, 0));
                }
            }
            rules = rules with { Medals = read };
        }
        // The read error is discarded, so without this file the multipliers quietly keep the
        // values they had.
        var config = ReadObject(Path.Combine(root, "backend", "config.json"), out _);
        if (config?["bonusMap"] is JObject map)
        {
            // Only a factor above 0 is taken, so 0 in the configuration means the fallback, not a
            // reward of nothing.
            double Factor(string key, double fallback) => Number(map[key]) is > 0 and var f ? f : fallback;
            rules = rules with
            {
                LocationGold = Factor("gold", rules.LocationGold),
                LocationXp = Factor("xp", rules.LocationXp),
                LocationDiamond = Factor("diamond", rules.LocationDiamond),
            };
        }
        return rules;
    }

    /// <summary>
    /// A match type's boosts: <c>{ "type": "MaximumHealth", "power": 0.2, "seconds": 15 }</c> from each spawn, or
    /// <c>{ "type": "Damage", "power": 0.25, "inCover": true }</c> while in cover. An unusable entry is reported and skipped.
    /// </summary>
    private static IReadOnlyList<BoostRule> Boosts(JToken? token, string path, Action<string> reportError)
    {
        if (token is null)
        {
            return Array.Empty<BoostRule>();
        }
        var boosts = new List<BoostRule>();
        // A single object in place of a list is treated as a list of one, so both ways of writing
        // boosts work.
        foreach (var entry in token as JArray ?? new JArray(token))
        {
            // An entry that is no object gives null for each field instead of throwing, and the
            // test below rejects it with a report.
            var name = (entry as JObject)?["type"] is JValue { Type: JTokenType.String } t ? t.Value<string>() : null;
            var power = Number((entry as JObject)?["power"]);
            var seconds = Number((entry as JObject)?["seconds"]);
            // Only the JSON boolean true counts. The text "true" reads as false, and the entry
            // then needs a positive "seconds" to be usable.
            var inCover = (entry as JObject)?["inCover"] is JValue { Type: JTokenType.Boolean } c && c.Value<bool>();
            // a name, not a number: the wire's numbers are no promise of the content
            if (name is null || !Enum.TryParse<BoostType>(name, out var type) || !Enum.IsDefined(type) || type == BoostType._size
                || char.IsDigit(name[0]) || name[0] == '-' || power is not { } p || !double.IsFinite(p) || Math.Abs(p) > 100
                || (!inCover && seconds is not > 0))
            {
                reportError($"{Where}: {path} has a boost that cannot be used ({entry.ToString(Formatting.None)}); it is skipped");
                continue;
            }
            // A boost in cover has no duration, so any "seconds" it gives is ignored and stored as
            // 0. For the others the test above has already proved that seconds has a value.
            boosts.Add(new BoostRule(type, (float)p, inCover ? 0 : seconds!.Value, inCover));
        }
        return boosts;
    }

    /// <summary>A location's places of both teams; none unless both teams have at least one usable place.</summary>
    private static SpawnLayout? Layout(JObject location, Func<JToken?, JObject?> asset, string path, Action<string> reportError)
    {
        var name = location.Value<string>("location")?.TrimStart('@') ?? "";
        // Just these two teams have a list, which is also how the lookup below turns away a side
        // that parses to any other team.
        var teams = new Dictionary<TeamType, List<SpawnPlace>> { [TeamType.Red] = new(), [TeamType.Blue] = new() };
        foreach (var side in (location["spawns"] as JObject)?.Properties() ?? Enumerable.Empty<JProperty>())
        {
            // The property name is itself a reference: its asset's m_Type names the team. Two
            // properties that resolve to the same team add to the same list.
            if (!Enum.TryParse<TeamType>(asset(side.Name)?.Value<string>("m_Type"), out var team) || !teams.TryGetValue(team, out var places))
            {
                reportError($"{Where}: {path} gives spawns to \"{side.Name}\", which is no team side of the content");
                continue;
            }
            foreach (var reference in side.Value as JArray ?? new JArray())
            {
                // A spawn takes two lookups: the reference leads to an asset whose m_Value holds
                // the position, and m_Posture in there refers to a second asset with the posture's
                // name. A break anywhere in the chain leaves null, which the test below catches.
                var spawn = asset(reference)?["m_Value"] as JObject;
                var posture = asset(spawn?["m_Posture"])?.Value<string>("m_PostureState");
                if (spawn?["m_Position"] is JArray { Count: 3 } position && position.All(p => Number(p) is not null)
                    && Enum.TryParse<PostureState>(posture, out var state))
                {
                    places.Add(new SpawnPlace(new Vector3((float)Number(position[0])!, (float)Number(position[1])!, (float)Number(position[2])!), state));
                }
                else
                {
                    reportError($"{Where}: {path} names the spawn {reference}, which has no position and posture in the content; it is skipped");
                }
            }
        }
        // A location with places for one team only is dropped whole, so it is neither added to the
        // table nor used as the default; a later location can still take that role.
        if (teams[TeamType.Red].Count == 0 || teams[TeamType.Blue].Count == 0)
        {
            reportError($"{Where}: {path} gives the location \"{name}\" no spawns for both teams; spawn lines are generated");
            return null;
        }
        return new SpawnLayout(name, teams[TeamType.Red], teams[TeamType.Blue])
        {
            ObjectPlaces = ObjectPlaces(location["objectPlaces"], name, path, reportError),
        };
    }

    /// <summary>
    /// The seasonal event a rules file names: "" or null for none; a name the rules do not define is reported and none
    /// is on.
    /// </summary>
    internal static SeasonalEvent? ChooseEvent(JToken named, IReadOnlyDictionary<string, SeasonalEvent> events, string where, Action<string> reportError)
    {
        if (named.Type == JTokenType.Null || (named is JValue { Type: JTokenType.String } none && none.Value<string>() is { Length: 0 }))
        {
            return null;
        }
        // The name must match as the table's own comparer sees it; tables built by SeasonalEvents
        // are case-sensitive.
        if (named is JValue { Type: JTokenType.String } v && v.Value<string>() is { } name && events.TryGetValue(name, out var chosen))
        {
            return chosen;
        }
        reportError($"{where} names the seasonal event {named.ToString(Formatting.None)}, which the rules do not define; no seasonal objects stand");
        return null;
    }

    /// <summary>The seasonal events by name, each a list of object kinds; a kind that cannot be used is reported and left out.</summary>
    private static Dictionary<string, SeasonalEvent> SeasonalEvents(JToken? table, string path, Action<string> reportError)
    {
        var events = new Dictionary<string, SeasonalEvent>(StringComparer.Ordinal);
        if (table is null)
        {
            return events;
        }
        if (table is not JObject byName)
        {
            reportError($"{Where}: {path} has seasonal events that are no table of names; none is defined");
            return events;
        }
        foreach (var entry in byName.Properties())
        {
            var kinds = new List<SpecialObjectRule>();
            foreach (var kind in entry.Value as JArray ?? new JArray())
            {
                // Score, radius and height may be left out and become 0, 0.4 and 1.0. When given
                // they must be in range, or the whole object is left out rather than falling back
                // to those values. Health must be a whole number from 1 to 1,000,000, and respawn
                // may be 0 to 86,400.
                if (kind is JObject o && Enum.TryParse<SpecialObjectType>(o.Value<string>("type"), false, out var type) && Enum.IsDefined(type)
                    && Number(o["health"]) is { } health && health >= 1 && health <= 1_000_000 && health == Math.Floor(health)
                    && Number(o["respawn"]) is { } respawn && respawn >= 0 && respawn <= 86_400
                    && (o["score"] is null || Number(o["score"]) is >= 0 and <= 1_000_000)
                    && Number(o["radius"] ?? 0.4) is { } radius && radius > 0 && radius <= 50
                    && Number(o["height"] ?? 1.0) is { } height && height > 0 && height <= 50)
                {
                    kinds.Add(new SpecialObjectRule(type, (int)health, respawn, (int)(Number(o["score"]) ?? 0), (float)radius, (float)height));
                }
                else
                {
                    reportError($"{Where}: {path} has a seasonal object of \"{entry.Name}\" that cannot be used ({kind.ToString(Formatting.None)}); it is left out");
                }
            }
            // The event is stored even if none of its kinds was usable, so choosing it by name
            // succeeds and gives an event with an empty list.
            events[entry.Name] = new SeasonalEvent(entry.Name, kinds);
        }
        return events;
    }

    /// <summary>The object places of a location: [x, y, z, heading] each; one that cannot be used is reported and skipped.</summary>
    private static List<ObjectPlace> ObjectPlaces(JToken? places, string name, string path, Action<string> reportError)
    {
        var list = new List<ObjectPlace>();
        foreach (var place in places as JArray ?? new JArray())
        {
            // The heading is held to the same limits as the coordinates. A location without object
            // places gets an empty list and keeps its spawns.
            if (place is JArray { Count: 4 } p && p.All(v => Number(v) is { } n && double.IsFinite(n) && Math.Abs(n) <= 100_000))
            {
                list.Add(new ObjectPlace(new Vector3((float)Number(p[0])!, (float)Number(p[1])!, (float)Number(p[2])!), (float)Number(p[3])!));
            }
            else
            {
                reportError($"{Where}: {path} gives the location \"{name}\" an object place that cannot be used ({place.ToString(Formatting.None)}); it is skipped");
            }
        }
        return list;
    }

    /// <summary>A JSON object read from a file, or none with the reason.</summary>
    internal static JObject? ReadObject(string path, out string error)
    {
        error = "";
        try
        {
            using var reader = new JsonTextReader(new StreamReader(path));
            // Load throws a JsonException when the file's root is not an object, so an array or a
            // bare value ends in the same failure as broken JSON. Exceptions outside the filter
            // below pass on to the caller.
            return JObject.Load(reader);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidCastException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Numbers written as text, such as "5", give null and are not converted. Json.NET also reads
    /// NaN and Infinity as floats, so a result need not be finite; a comparison such as "&gt;= 0"
    /// is false for NaN and rejects it.
    /// </summary>
    private static double? Number(JToken? token) => token is JValue { Type: JTokenType.Integer or JTokenType.Float } v ? v.Value<double>() : null;

    /// <summary>The assets of the folders the rules name, by name; a file that cannot be read is reported and skipped.</summary>
    private static Dictionary<string, JObject> Index(string root, Action<string> reportError)
    {
        var byName = new Dictionary<string, JObject>();
        foreach (var folder in AssetFolders.Select(f => Path.Combine(root, f)).Where(Directory.Exists))
        {
            // The file system promises no order, so the files are sorted by ordinal name to make
            // the winner of a duplicate asset name the same on each machine. Subfolders are not
            // searched.
            foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                try
                {
                    using var reader = new JsonTextReader(new StreamReader(file));
                    // The whole array is parsed before the first asset is added, so a file with
                    // broken JSON contributes nothing, and the try inside the loop lets the next
                    // file go on.
                    foreach (var asset in JArray.Load(reader).OfType<JObject>())
                    {
                        if (asset.Value<string>("name") is { } name)
                        {
                            byName.TryAdd(name, asset);
                        }
                    }
                }
                catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidCastException)
                {
                    reportError($"{Where}: {file} cannot be read ({e.Message}); its assets are not used");
                }
            }
        }
        return byName;
    }
    // The bots' skill by battle difficulty: the suffix of the map the lobby asks for ("Farmland_Easy").
    private static Dictionary<string, BotSkill> BotSkills(JObject rules, string path, Action<string> reportError)
    {
        var skills = new Dictionary<string, BotSkill>(StringComparer.Ordinal);
        // A missing or misshapen table is not reported; the empty result makes Apply keep the
        // options' skills. One usable entry replaces them all, so the rules should list each
        // difficulty they need.
        if (rules["botSkills"] is not JObject entries)
            return skills;
        foreach (var entry in entries.Properties())
        {
            // Both values must be present and in range, ends included: a hit chance of 0 or 1 and
            // a reaction time of 0 are valid. There is no default for either, so an entry with
            // only one of them is left out.
            if (entry.Value is JObject skill
                && skill["hitChance"] is JValue { Type: JTokenType.Integer or JTokenType.Float } hit && hit.Value<double>() is >= 0 and <= 1 and var chance
                && skill["reactionSeconds"] is JValue { Type: JTokenType.Integer or JTokenType.Float } time && time.Value<double>() is >= 0 and <= 3_600 and var reaction)
            {
                skills[entry.Name] = new BotSkill(chance, reaction);
            }
            else
            {
                reportError($"{Where}: {path} has a bot skill \"{entry.Name}\" without a hit chance from 0 to 1 and a reaction time in seconds; it is left out");
            }
        }
        return skills;
    }
}
