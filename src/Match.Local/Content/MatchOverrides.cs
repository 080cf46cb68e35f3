using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fennick.MatchLocal.Content;

/// <summary>
/// A small JSON file that changes a few rules of every match, for short runs and tests:
/// <c>{ "duration": 8, "botHitChance": 0.5, "botReactionSeconds": 0.5, "glintProbability": 1, "injureChance": 1, "markingDuration": 2, "seed": 3, "teamSize": 1, "health": 40, "handshakeSeconds": 30, "seasonalEvent": "Halloween" }</c> ("" turns the seasonal event off). Every key is optional; a key
/// with an unusable value is reported and skipped, a file that cannot be read changes nothing.
/// </summary>
public static class MatchOverrides
{
    public const string EnvironmentVariable = "FENNICK_MATCH_RULES";

    private const string Where = "Fennick.MatchLocal.Content.MatchOverrides.Apply";

    public static MatchServerOptions Apply(MatchServerOptions options, string path, Action<string> reportError)
    {
        if (MatchRulesContent.ReadObject(path, out var why) is not { } file)
        {
            reportError($"{Where}: {path} cannot be read ({why}); the match rules stay as they are");
            return options;
        }
        double? Read(string key, Func<double, bool> usable)
        {
            if (file[key] is not { } token)
                return null;
            if (token is JValue { Type: JTokenType.Integer or JTokenType.Float } v && usable(v.Value<double>()))
                return v.Value<double>();
            reportError($"{Where}: {path} gives \"{key}\" the value {token.ToString(Formatting.None)}, which cannot be used; it is skipped");
            return null;
        }
        if (Read("duration", d => d > 0 && d <= 86_400) is { } duration)
        {
            // the match types' own durations give way too
            options = options with
            {
                DurationSeconds = duration,
                MatchTypes = options.MatchTypes.ToDictionary(t => t.Key, t => t.Value with { DurationSeconds = duration }),
            };
        }
        if (Read("teamSize", t => t == Math.Floor(t) && t >= 1 && t <= 8) is { } teamSize)
        {
            // every match type fields teams of this size
            options = options with
            {
                MatchSize = (int)teamSize * 2,
                MatchTypes = options.MatchTypes.ToDictionary(t => t.Key, t => t.Value with { TeamSize = (int)teamSize }),
            };
        }
        if (Read("botHitChance", c => c >= 0 && c <= 1) is { } chance)
            options = options with { BotHitChance = chance, BotSkillFixed = true };
        if (Read("botReactionSeconds", s => s >= 0 && s <= 3_600) is { } reaction)
            options = options with { BotReactionSeconds = reaction, BotSkillFixed = true };
        if (Read("glintProbability", p => p >= 0 && p <= 1) is { } glint)
            options = options with { GlintDefaultProbability = glint };
        if (Read("injureChance", c => c >= 0 && c <= 1) is { } injure)
            options = options with { InjureChance = injure, InjureChanceBonus = 0 }; // the chance itself, bonus included
        if (Read("markingDuration", m => m > 0 && m <= 3_600) is { } marking)
            options = options with { MarkingSeconds = marking };
        // everyone's health before boosts: short runs that need a kill from one hit
        if (Read("health", h => h == Math.Floor(h) && h >= 1 && h <= 100_000) is { } health)
            options = options with { Health = (int)health };
        // a slow machine's client may need longer to name its seat; a limit there always is, so a silent peer still goes
        if (Read("handshakeSeconds", h => h > 0 && h <= 3_600) is { } handshake)
            options = options with { HandshakeSeconds = handshake };
        if (Read("seed", s => s == Math.Floor(s) && Math.Abs(s) <= int.MaxValue) is { } seed)
            options = options with { Seed = (int)seed };
        if (file["seasonalEvent"] is { } named)
            options = options with { Seasonal = MatchRulesContent.ChooseEvent(named, options.SeasonalEvents, $"{Where}: {path}", reportError) };
        return options;
    }
}
