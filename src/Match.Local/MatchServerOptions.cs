using Fennick.MatchLocal.Matches;

namespace Fennick.MatchLocal;

/// <summary>The rules of the local matches and how the server runs.</summary>
public sealed record MatchServerOptions
{
    /// <summary>0: a port the system chooses.</summary>
    public int Port { get; init; }

    /// <summary>Players in a match, bots filling the seats no person takes (two teams).</summary>
    public int MatchSize { get; init; } = 8;

    /// <summary>People seated in one match before the next one is opened; 0: as many as the match has seats.</summary>
    public int MaxPeople { get; init; }

    public int TickHz { get; init; } = 20;

    public double DurationSeconds { get; init; } = 180;

    public int ScoreToWin { get; init; } = 1000;

    public int Health { get; init; } = 100;

    public int BodyDamage { get; init; } = 40;

    public int HeadDamage { get; init; } = 100;

    /// <summary>Armour of a seat whose loadout names no armour the content knows (bots too); a head shot takes the helmet's first.</summary>
    public int BodyArmor { get; init; }

    public int HeadArmor { get; init; }

    /// <summary>Armour values of the content's armour and helmet items, by item name.</summary>
    public IReadOnlyDictionary<string, int> ArmorByItem { get; init; } = new Dictionary<string, int>(StringComparer.Ordinal);

    /// <summary>How long the arrow toward an attacker shows on the target's screen (seconds).</summary>
    public float IndicatorSeconds { get; init; } = 1.5f;

    /// <summary>The boosts of the match type being played (set per match from its rules).</summary>
    public IReadOnlyList<BoostRule> Boosts { get; init; } = Array.Empty<BoostRule>();

    public float ScopeStepCount { get; init; } = 4;

    public float BinocularsStepCount { get; init; } = 3;

    /// <summary>The sway and kick damping at the scope's zoom step, as the client applies it.</summary>
    public ZoomDamping ScopeDamping { get; init; } = new();

    public double CoverCooldownSeconds { get; init; } = 1;

    /// <summary>The longest a player may stay in cover before the client pushes them out (seconds).</summary>
    public double MaxCoverSeconds { get; init; } = 5;

    /// <summary>
    /// How far a person may turn from the spawn's facing: pitch (x, positive looks down) and yaw (y) in degrees. Equal
    /// points mean no limits.
    /// </summary>
    public System.Numerics.Vector2 CameraLimitMin { get; init; } = new(-25, -60);

    public System.Numerics.Vector2 CameraLimitMax { get; init; } = new(20, 60);

    /// <summary>
    /// The vertical fields of view the client turns by (degrees): the bare eye (the match camera's) and the scope's first
    /// step. A swipe turns by sensitivity / 75 × field of view, as the client does.
    /// </summary>
    public float EyeFieldOfView { get; init; } = 50;

    public float ScopeFieldOfView { get; init; } = 30;

    public int Relocates { get; init; } = 3;

    public double RelocateSeconds { get; init; } = 2;

    public int MaxAmmo { get; init; } = 5;

    public double FireIntervalSeconds { get; init; } = 1.5;

    public double ReloadSeconds { get; init; } = 3;

    public double RespawnSeconds { get; init; } = 3;

    /// <summary>Diamonds a forced respawn costs; sent in the handshake.</summary>
    public int RespawnCost { get; init; } = 10;

    /// <summary>The chance that a body hit which leaves its target alive injures it, before the weapon's bonus.</summary>
    public double InjureChance { get; init; } = 0.25;

    /// <summary>The weapon's bonus on the injure chance (the match equipment's).</summary>
    public double InjureChanceBonus { get; init; }

    /// <summary>The content's aid-kit kinds in order (kind N is the content's "AidKitN").</summary>
    public IReadOnlyList<AidKitRule> AidKitKinds { get; init; } = Array.Empty<AidKitRule>();

    /// <summary>The heal values of each meds item a seat may carry in as its aid kits.</summary>
    public IReadOnlyDictionary<string, AidKitRule> AidKitsByItem { get; init; } = new Dictionary<string, AidKitRule>(StringComparer.Ordinal);

    /// <summary>The aid kits a seat carries at most (slots <c>AidKit0</c> to <c>AidKit4</c>).</summary>
    public const int AidKitSlots = 5;

    // Points per event; the content's scoring replaces these defaults (MatchRulesContent), the caller's values win over both.
    public int KillScore { get; init; } = 100;

    public int HeadshotKillScore { get; init; } = 150;

    public int RevengeScore { get; init; }

    public int CoverKillScore { get; init; }

    public int HitScore { get; init; } = 10;

    public int HeadshotScore { get; init; } = 25;

    public int SpotScore { get; init; } = 20;

    public int AssistScore { get; init; } = 30;

    /// <summary>What a finished match earns a person.</summary>
    public MatchRewardRules Rewards { get; init; } = new();

    /// <summary>A seat that hit a target this long before another seat killed it earns an assist (seconds).</summary>
    public double AssistWindowSeconds { get; init; } = 10;

    /// <summary>How long a spotted enemy stays marked.</summary>
    public double MarkSeconds { get; init; } = 8;

    /// <summary>How long a person holds the binoculars on an enemy before it is marked.</summary>
    public double MarkingSeconds { get; init; } = 2;

    /// <summary>The numbers profiles name items by; without content every seat wears item 0, no item.</summary>
    public Content.ItemIndex Items { get; init; } = Content.ItemIndex.Empty;


    /// <summary>Chance that a bot's shot hits, and the time it takes a bot to aim at a new target.</summary>
    public double BotHitChance { get; init; } = 0.25;

    public double BotReactionSeconds { get; init; } = 2;

    /// <summary>The bots' hit chance and reaction time by skill name ("Training" … "Hard", the map's suffix; from the content).</summary>
    public IReadOnlyDictionary<string, BotSkill> BotSkills { get; init; } = new Dictionary<string, BotSkill>(StringComparer.Ordinal);

    /// <summary>The hit chance and reaction time were set by the caller: they hold for every skill.</summary>
    public bool BotSkillFixed { get; init; }

    /// <summary>
    /// A bot aiming at an enemy tries to glint for it every interval: first at the default chance, which grows by the
    /// increase after each try without a glint and starts again after a glint or a shot (the weapon's glint settings).
    /// </summary>
    public double GlintIntervalSeconds { get; init; } = 1;

    public double GlintDefaultProbability { get; init; } = 0.1;

    public double GlintProbabilityIncrease { get; init; } = 0.05;

    /// <summary>Scale of every seat's muzzle flash, as the weapon's match equipment gives it.</summary>
    public float MuzzleSize { get; init; } = 1;

    /// <summary>Seconds between a bot's moves to another spawn point.</summary>
    public double BotRelocateSeconds { get; init; } = 30;

    /// <summary>A seat given by matchmaking and not taken by a connection for this long is dropped (seconds).</summary>
    public double SeatTimeoutSeconds { get; init; } = 60;

    /// <summary>A connection that has not named its seat this long after it opened is closed (seconds).</summary>
    public double HandshakeSeconds { get; init; } = 5;

    /// <summary>Inputs read from one client message, and actions one seat takes in one tick; the rest are dropped.</summary>
    public int MaxInputsPerMessage { get; init; } = 32;

    public int MaxActionsPerTick { get; init; } = 16;

    /// <summary>Connections open at once; more are refused.</summary>
    public int MaxConnections { get; init; } = 256;

    /// <summary>Run alone: any player id with any session id is admitted into one match.</summary>
    public bool OpenAdmission { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>How the sway and recoil rings are generated (the weapon's idle and recoil configuration).</summary>
    public SwayConfig Sway { get; init; } = new();

    /// <summary>Rules by match type number (from the content); a type without an entry plays by the values above.</summary>
    public IReadOnlyDictionary<int, MatchTypeRules> MatchTypes { get; init; } = new Dictionary<int, MatchTypeRules>();

    /// <summary>People seated in one match by mode number (from the content); without an entry practice seats one.</summary>
    public IReadOnlyDictionary<int, int> ModePeople { get; init; } = new Dictionary<int, int>();

    /// <summary>The seasonal event whose objects stand on the field (the rules name it); none: no objects.</summary>
    public SeasonalEvent? Seasonal { get; init; }

    /// <summary>The seasonal events the rules define, by name, for an override to choose from.</summary>
    public IReadOnlyDictionary<string, SeasonalEvent> SeasonalEvents { get; init; } = new Dictionary<string, SeasonalEvent>(StringComparer.Ordinal);

    /// <summary>Where players appear (from the content); none: a generated line per team.</summary>
    public SpawnLayout? Spawns { get; init; }

    /// <summary>Spawn places by location name (from the content); a ticket's location picks its match's places.</summary>
    public IReadOnlyDictionary<string, SpawnLayout> Locations { get; init; } = new Dictionary<string, SpawnLayout>(StringComparer.Ordinal);

    /// <summary>
    /// These options with the places of the location; a location the content gives no places (or an unknown one) takes
    /// the generated lines and says so in <paramref name="warning"/>. Without any locations the options stay as they are.
    /// </summary>
    public MatchServerOptions ForLocation(string? location, out string? warning)
    {
        warning = null;
        // no location named (the stand-alone server): the first location's places
        if (Locations.Count == 0 || string.IsNullOrEmpty(location))
            return this;
        if (location != null && Locations.TryGetValue(location, out var layout))
            return this with { Spawns = layout };
        warning = $"the location \"{location}\" has no spawn places; spawn lines are generated";
        return this with { Spawns = null };
    }

    /// <summary>These options with the bots' hit chance and reaction time of the skill, where the content names it.</summary>
    public MatchServerOptions ForSkill(string? skill, out string? warning)
    {
        warning = null;
        if (string.IsNullOrEmpty(skill) || BotSkillFixed)
            return this;
        if (BotSkills.TryGetValue(skill, out var rules))
            return this with { BotHitChance = rules.HitChance, BotReactionSeconds = rules.ReactionSeconds };
        warning = $"the bots' skill \"{skill}\" has no rules; the bots play at the default skill";
        return this;
    }

    /// <summary>These options with the duration, respawn, score to win and boosts of the match type where it has rules.</summary>
    public MatchServerOptions ForMatchType(int matchType) =>
        MatchTypes.TryGetValue(matchType, out var rules)
            ? this with { DurationSeconds = rules.DurationSeconds, RespawnSeconds = rules.RespawnSeconds, ScoreToWin = rules.ScoreToWin, Boosts = rules.Boosts }
            : this;
}

/// <summary>One kind of aid kit: its item id in the handshake and its heal, at once and then over <paramref name="HealSeconds"/>.</summary>
public sealed record AidKitRule(int Id, int InstantHealth, int OvertimeHealth, float HealSeconds);
