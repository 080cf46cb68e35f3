/*
 * Finds the content folder and lays its equipment values over a set of server options. FindRoot
 * yields a root or null; Apply takes that root, loads the equipment array, indexes it by name and
 * reads the single values with the options already held as fallbacks. A missing field therefore
 * keeps its option, while the armour table, the aid kits and the item numbers are replaced whole.
 * Curve and AimDamperCurve return null for an unusable curve, which keeps the one in the options.
 * IO, access and JSON errors while loading a file go to reportError instead of to the caller.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fennick.MatchLocal.Content;

/// <summary>
/// The match equipment of the game's content (assets/equipment/match_equipment.json): the weapon's ammunition,
/// damage, zoom steps, fire rate, reload, sway and recoil, muzzle flash size and scope glint, attacker-arrow time, the binoculars' zoom steps, the armour items. Read as plain JSON: the server
/// shares no code with the game.
/// </summary>
public static class MatchContent
{
    public const string EnvironmentVariable = "FENNICK_CONTENT";
    public const string EquipmentFile = "assets/equipment/match_equipment.json";

    /// <summary>Where the client's aim damper lies: its curve damps the sway and the kick by the zoom.</summary>
    public const string AimControlsFile = "assets/match/aim_controls.json";

    // The armour items every seat wears when its loadout names none the content knows.
    public const string DefaultBodyArmor = "PlayerBodyArmor";
    public const string DefaultHelmet = "PlayerHelmet";

    /// <summary>FENNICK_CONTENT, else the nearest folder named content with a catalog.json above the program.</summary>
    public static string? FindRoot()
    {
        var given = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(given))
        {
            // A folder given by the variable is final: if it does not exist the result is null,
            // and the search below is not tried.
            return Directory.Exists(given) ? given : null;
        }
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content");
            // The catalog is what identifies the folder; one that is merely named content is
            // passed over and the walk goes on to the parent, ending after the drive's root.
            if (File.Exists(Path.Combine(candidate, "catalog.json")))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The options with the content's equipment; where the content has nothing, the options stay as given.</summary>
    public static MatchServerOptions Apply(MatchServerOptions options, string? root, Action<string> reportError)
    {
        if (root == null)
        {
            return options;
        }
        var path = Path.Combine(root, EquipmentFile);
        JArray assets;
        try
        {
            // Disposing the JSON reader also closes the stream reader it wraps, so the file is
            // released before the parsing of values starts.
            using var reader = new JsonTextReader(new StreamReader(path));
            assets = JArray.Load(reader);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            reportError($"Fennick.MatchLocal.Content.MatchContent.Apply: {path} cannot be read ({e.Message}); the built-in equipment is used");
            return options;
        }
        // Serves the @ references, the aid kits and ScopeZoom. When two assets share a name the
        // first one stays, because TryAdd ignores the later one.
        var byName = new Dictionary<string, JObject>();
        foreach (var asset in assets.OfType<JObject>())
        {
            if (asset.Value<string>("name") is { } name)
            {
                byName.TryAdd(name, asset);
            }
        }
        var weapon = assets.OfType<JObject>().FirstOrDefault(a => a.Value<string>("type") == "Fennick.Configs.Weapon");
        var binoculars = assets.OfType<JObject>().FirstOrDefault(a => a.Value<string>("type") == "Fennick.Configs.Binoculars");
        // Without a weapon nothing is applied, not even the armour and kits the file may hold.
        // Missing binoculars are no reason to stop, since Number accepts a null owner and returns
        // the fallback.
        if (weapon == null)
        {
            reportError($"Fennick.MatchLocal.Content.MatchContent.Apply: {path} names no weapon; the built-in equipment is used");
            return options;
        }
        JObject? Reference(JObject owner, string field)
            => owner.Value<string>(field) is { Length: > 1 } text && text[0] == '@' ? byName.GetValueOrDefault(text[1..]) : null;
        // Accepts a plain number or an object that carries it in m_BaseValue, so 5 and {
        // "m_BaseValue": 5 } both read as 5. A number written as a string counts as missing and
        // gives the fallback.
        float Number(JObject? owner, string field, float fallback)
        {
            var token = owner?[field];
            var value = token is JObject modifiable ? modifiable["m_BaseValue"] : token;
            return value is JValue { Type: JTokenType.Integer or JTokenType.Float } number ? number.Value<float>() : fallback;
        }
        (float, float) Range(JObject? owner, string field, (float, float) fallback)
            => owner?[field] is JArray { Count: 2 } pair && pair.All(p => p.Type is JTokenType.Integer or JTokenType.Float)
                ? (pair[0].Value<float>(), pair[1].Value<float>())
                : fallback;
        var glint = Reference(weapon, "m_GlintConfig");
        var armor = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in assets.OfType<JObject>().Where(a => a.Value<string>("type") == "Fennick.Configs.Armor"))
        {
            // The fallback of -1 lies outside the accepted range, so a missing value is rejected
            // by the same test as a negative one. The upper bound also keeps the cast to int from
            // overflowing.
            if (item.Value<string>("name") is { } itemName && Number(item, "m_Armor", -1) is var value && value >= 0 && value <= 1_000_000)
            {
                // Assignment lets a later item of the same name replace the earlier one, unlike
                // the name index above.
                armor[itemName] = (int)value;
            }
            else
            {
                reportError($"Fennick.MatchLocal.Content.MatchContent.Apply: {path} has an armour item without a usable armour value ({item.ToString(Formatting.None)}); it is skipped");
            }
        }
        // the aid-kit kinds AidKit0, AidKit1, … as long as they go on without a gap
        var kits = new List<AidKitRule>();
        // The count so far is the next number to look for, so a kit's kind equals its position in
        // the list. With AidKit0 and AidKit2 present, just AidKit0 is taken.
        while (byName.GetValueOrDefault("AidKit" + kits.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } kit)
        {
            var instant = Number(kit, "m_InstantHealth", -1);
            var overtime = Number(kit, "m_OvertimeHealth", -1);
            var seconds = Number(kit, "m_HealTime", -1);
            // Ends the list instead of skipping the kit: a skipped kit would leave the count
            // unchanged, and the loop would look up the same name for ever.
            if (instant is < 0 or > 1_000_000 || overtime is < 0 or > 1_000_000 || seconds is < 0 or > 3_600)
            {
                reportError($"Fennick.MatchLocal.Content.MatchContent.Apply: {path} has an aid kit without usable heal values ({kit.ToString(Formatting.None)}); the kinds end before it");
                break;
            }
            kits.Add(new AidKitRule(kits.Count, (int)instant, (int)overtime, seconds));
        }
        var scopeZoom = byName.GetValueOrDefault("ScopeZoom");
        var damping = options.ScopeDamping;
        // Each part falls back by itself. When ScopeZoom is missing, the empty object makes
        // Reference return null, so the curve and the four numbers below all stay as the options
        // had them.
        damping = damping with
        {
            ZoomCurve = Curve(Reference(scopeZoom ?? new JObject(), "m_Curve")?["m_Value"]) ?? damping.ZoomCurve,
            DampCurve = AimDamperCurve(root, reportError) ?? damping.DampCurve,
            MinZoomFov = Number(scopeZoom, "m_MinZoomFov", damping.MinZoomFov),
            ZoomAmplitude = Number(scopeZoom, "m_ZoomAmplitude", damping.ZoomAmplitude),
            MinStep = Number(scopeZoom, "m_MinStep", damping.MinStep),
            MaxStep = Number(scopeZoom, "m_MaxStep", damping.MaxStep),
        };
        // Read with 0 as its fallback, not with the bonus in the options; a value outside -1 to 1
        // also becomes 0 when it is assigned below.
        var injureBonus = Number(weapon, "m_InjureChanceBonus", 0);
        var idle = Reference(weapon, "m_IdleConfig");
        var recoil = Reference(weapon, "m_RecoilConfig");
        var sway = options.Sway;
        // A range is taken as a pair or not at all: unless the field is an array of exactly two
        // numbers, both ends keep their option, so one end from the file is never mixed with one
        // from the options.
        var (verticalMin, verticalMax) = Range(recoil, "m_VerticalOffsetRange", (sway.VerticalMin, sway.VerticalMax));
        var (horizontalMin, horizontalMax) = Range(recoil, "m_HorizontalOffsetRange", (sway.HorizontalMin, sway.HorizontalMax));
        // Builds a changed copy and returns it. The casts to int cut fractions off, so a damage of
        // 7.9 becomes 7. The two worn armour values come from the table filled above, under the
        // default item names, and keep their option when the table lacks that name.
        return options with
        {
            MaxAmmo = (int)Number(weapon, "m_MaxAmmo", options.MaxAmmo),
            BodyDamage = (int)Number(weapon, "m_BodyDamage", options.BodyDamage),
            HeadDamage = (int)Number(weapon, "m_HeadDamage", options.HeadDamage),
            ScopeStepCount = Number(weapon, "m_ZoomStepCount", options.ScopeStepCount),
            ScopeDamping = damping,
            BinocularsStepCount = Number(binoculars, "m_ZoomStepCount", options.BinocularsStepCount),
            FireIntervalSeconds = Number(Reference(weapon, "m_FireRate"), "m_Duration", (float)options.FireIntervalSeconds),
            ReloadSeconds = Number(Reference(weapon, "m_ReloadTime"), "m_Duration", (float)options.ReloadSeconds),
            MuzzleSize = Number(weapon, "m_MuzzleSize", options.MuzzleSize),
            GlintIntervalSeconds = Number(glint, "m_GlintInterval", (float)options.GlintIntervalSeconds),
            GlintDefaultProbability = Number(glint, "m_DefaultProbability", (float)options.GlintDefaultProbability),
            GlintProbabilityIncrease = Number(glint, "m_ProbabilityIncrease", (float)options.GlintProbabilityIncrease),
            IndicatorSeconds = Number(weapon, "m_IndicatorDuration", options.IndicatorSeconds),
            ArmorByItem = armor,
            Items = ItemIndex.Read(root, reportError),
            AidKitKinds = kits,
            InjureChanceBonus = injureBonus is >= -1 and <= 1 ? injureBonus : 0,
            BodyArmor = armor.GetValueOrDefault(DefaultBodyArmor, options.BodyArmor),
            HeadArmor = armor.GetValueOrDefault(DefaultHelmet, options.HeadArmor),
            Sway = sway with
            {
                MinRecalcAngle = Number(idle, "m_MinRecalcAngle", sway.MinRecalcAngle),
                MaxRecalcAngle = Number(idle, "m_MaxRecalcAngle", sway.MaxRecalcAngle),
                MinDeviation = Number(idle, "m_MinDeviation", sway.MinDeviation),
                MaxDeviation = Number(idle, "m_MaxDeviation", sway.MaxDeviation),
                MinRadius = Number(idle, "m_MinRadius", sway.MinRadius),
                MaxRadius = Number(idle, "m_MaxRadius", sway.MaxRadius),
                MinSecondsToCircle = Number(idle, "m_MinSecondsToCircle", sway.MinSecondsToCircle),
                MaxSecondsToCircle = Number(idle, "m_MaxSecondsToCircle", sway.MaxSecondsToCircle),
                SpeedModifier = Number(idle, "m_SpeedModifier", sway.SpeedModifier),
                OffsetModifier = Number(idle, "m_OffsetModifier", sway.OffsetModifier),
                VerticalMin = verticalMin,
                VerticalMax = verticalMax,
                HorizontalMin = horizontalMin,
                HorizontalMax = horizontalMax,
                RecoilSeconds = Number(recoil, "m_Duration", sway.RecoilSeconds),
                RecoilModifier = Number(recoil, "m_RecoilOffsetModifier", sway.RecoilModifier),
            },
        };
    }

    /// <summary>The damper's curve of the aim controls; null (the built-in curve) when the file or the curve is not usable.</summary>
    private static IReadOnlyList<CurveKey>? AimDamperCurve(string root, Action<string> reportError)
    {
        var path = Path.Combine(root, AimControlsFile);
        // An absent file is accepted without a report; only one that exists but cannot be read or
        // parsed is reported below.
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            using var reader = new JsonTextReader(new StreamReader(path));
            var damper = JArray.Load(reader).OfType<JObject>().FirstOrDefault(a => a.Value<string>("type") == "Fennick.Player.Damper");
            return Curve(damper?["m_DampCurve"]);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            reportError($"Fennick.MatchLocal.Content.MatchContent.Apply: {path} cannot be read ({e.Message}); the built-in aim damping is used");
            return null;
        }
    }

    /// <summary>A curve's keys in time order; null when it has none or a key without a finite time and value.</summary>
    private static IReadOnlyList<CurveKey>? Curve(JToken? curve)
    {
        // Covers a null token, a missing key list and an empty one alike, so callers can pass
        // whatever the lookup gave them.
        if (curve?["m_Keys"] is not JArray { Count: > 0 } keys)
        {
            return null;
        }
        var read = new List<CurveKey>();
        foreach (var key in keys)
        {
            static float? Value(JToken key, string field) => key[field] is JValue { Type: JTokenType.Integer or JTokenType.Float } v ? v.Value<float>() : null;
            if (key is not JObject || Value(key, "m_Time") is not { } time || Value(key, "m_Value") is not { } value || !float.IsFinite(time) || !float.IsFinite(value))
            {
                // One bad key discards the whole curve, because leaving out a single key would
                // silently bend the curve between its neighbours.
                return null;
            }
            // Time and value are required, but a missing tangent becomes 0, which is a flat slope
            // at that key.
            read.Add(new CurveKey(time, value, Value(key, "m_InTangent") ?? 0, Value(key, "m_OutTangent") ?? 0));
        }
        // The file's order is not relied on: keys at 2, 0 and 1 come out as 0, 1 and 2. The sort
        // is stable, so keys with equal times keep their order from the file.
        return read.OrderBy(k => k.Time).ToArray();
    }
}
