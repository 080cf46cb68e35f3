using System.Numerics;
using Fennick.FlatBuffers;

namespace Fennick.MatchLocal.Matches;

/// <summary>One seat of a match: a person (with a connection once they arrive) or a bot, and all the server knows of it.</summary>
internal sealed partial class Combatant
{
    /// <summary>The seat's index in its match.</summary>
    public required int Id { get; set; }

    public required string ProfileId { get; init; }

    public required string SessionId { get; init; }

    public required string Name { get; init; }

    public required TeamType Team { get; init; }

    public string Nation { get; init; } = "USA";

    public bool IsBot { get; init; }

    public required SwaySteps Sway { get; init; }

    public int ConnectionId { get; set; } = -1;

    /// <summary>A connection has taken the seat at least once (only such seats get a result).</summary>
    public bool Claimed { get; set; }

    /// <summary>When the seat was given (server clock): unclaimed for the seat time-out, it is dropped.</summary>
    public double SeatedAt { get; init; }

    /// <summary>Given by the open admission (the server run alone): freed when its connection ends.</summary>
    public bool Open { get; init; }

    /// <summary>Actions taken since the last tick, against the cap per tick.</summary>
    public int ActsThisTick { get; set; }

    public int Health { get; set; }

    /// <summary>The largest health and armour this seat has now: its base values raised by the open boosts.</summary>
    public int MaxHealth { get; set; }

    public int BodyArmor { get; set; }

    public int HeadArmor { get; set; }

    public int MaxBodyArmor { get; set; }

    public int MaxHeadArmor { get; set; }

    /// <summary>The armour of the seat's loadout, before boosts.</summary>
    public int BaseBodyArmor { get; init; }

    public int BaseHeadArmor { get; init; }

    /// <summary>Per boost rule of the match (by index): when it closes, or −1 while it is not open.</summary>
    public double[] BoostEndsAt { get; init; } = Array.Empty<double>();

    /// <summary>The status goes with the maxima (cause None) this tick, and the values with the next when they differ.</summary>
    public bool MaximaPending { get; set; }

    public bool ValuesPending { get; set; }

    public int Ammo { get; set; }

    public double NextShotAt { get; set; }

    /// <summary>When the last accepted shot fired (its kick plays from then).</summary>
    public double LastShotAt { get; set; } = double.NegativeInfinity;

    /// <summary>A sway or kick position that names no step the server holds was logged (one line per seat is enough).</summary>
    public bool SwayReportLogged { get; set; }

    public double ReloadUntil { get; set; }

    public double RespawnAt { get; set; }

    public double CoverAllowedAt { get; set; }

    public double RelocateAt { get; set; } = double.MaxValue;

    public double BotNextMoveAt { get; set; }

    public double AimReadyAt { get; set; }

    public int SpawnPoint { get; set; }

    public Vector3 Position { get; set; }

    public PostureState Posture { get; set; }

    /// <summary>Euler angles in degrees of the spawn: the place faces the opposing team's side.</summary>
    public Vector3 Rotation { get; set; }

    /// <summary>A bot's current target (-1: none) and its aim at it, sent once when it turns to a new one.</summary>
    public int AimTargetId { get; set; } = -1;

    public Quaternion Aim { get; set; } = Quaternion.Identity;

    public bool AimPending { get; set; }

    public bool InCover { get; set; }

    public int RelocatesLeft { get; set; }

    /// <summary>Aid kits left per slot and the kind in each slot (none: an empty slot).</summary>
    public int[] AidKits { get; } = new int[MatchServerOptions.AidKitSlots];

    public AidKitRule?[] AidKitRules { get; } = new AidKitRule?[MatchServerOptions.AidKitSlots];

    /// <summary>Health still to come from an aid kit's heal over time, and how much comes per second.</summary>
    public double HealLeft { get; set; }

    public double HealPerSecond { get; set; }

    /// <summary>The part of a point healed but not yet added.</summary>
    public double HealBank { get; set; }

    /// <summary>Injured by a body hit until an aid kit or the next spawn; no relocation meanwhile.</summary>
    public bool Injured { get; set; }

    /// <summary>The seat's own id each time its injury began or healed since its last personal message (the client flips its mark per entry).</summary>
    public List<int> Injuries { get; } = new();

    public int RecoilIndex { get; set; }

    /// <summary>The swipe deltas this seat's client sent, summed (x, y), and how many inputs carried one.</summary>
    public Vector2 SwipeTotal { get; set; }

    public int SwipeInputs { get; set; }

    /// <summary>What the client's handshake said of its screen (pixels) and touch sensitivity; the swipes are read by them.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(1280, 720);

    public float SwipeSensitivity { get; set; } = 1;

    /// <summary>The person's aim traced from the swipes: pitch (x) and yaw (y) in degrees around the spawn's facing.</summary>
    public System.Numerics.Vector2 AimAngles { get; set; }

    /// <summary>The zoom step the client last reported (none yet: no damping), which damps its sway and kick.</summary>
    public float? ZoomStep { get; set; }

    /// <summary>The scope view is up (the swipes turn slower).</summary>
    public bool Scoped { get; set; }

    /// <summary>The camera's limits go with the next personal message (after every spawn).</summary>
    public bool LimitsPending { get; set; }

    /// <summary>The last sway position the client reported with a shot, scope or swipe that names a step the server holds.</summary>
    public (int Index, float Time) IdleProgress { get; set; }

    // What the next snapshot and personal message carry for this seat.
    public bool ProfilePending { get; set; } = true;

    public bool SpawnPending { get; set; } = true;

    public ActionType? StatusCause { get; set; } = ActionType.Respawn;

    public List<ActionType> Actions { get; } = new();

    public List<long> ShotEvents { get; } = new();

    public List<long> KillEvents { get; } = new();

    /// <summary>The seat's seasonal-object kills since its last personal message, one bit of the object's type each.</summary>
    public List<int> SpecialObjectKillEvents { get; } = new();

    /// <summary>Seasonal-object kills of the match by object type, for the rewards.</summary>
    public int[] SpecialObjectKills { get; } = new int[SpecialObjectTypes];

    public const int SpecialObjectTypes = 11;

    /// <summary>Where the seats that hit this one since the last message shot from, with the arrow's time.</summary>
    public List<(System.Numerics.Vector3 Position, float Seconds)> Attackers { get; } = new();

    /// <summary>Boosts that opened or closed since the last message.</summary>
    public List<(BoostType Type, float Power, bool Activated)> BoostReports { get; } = new();

    /// <summary>Players this seat is told are marked (its own id when it was marked itself).</summary>
    public List<int> Marked { get; } = new();

    public long MarkEvents { get; set; }

    /// <summary>Bots whose scope glinted for this seat since its last personal message.</summary>
    public List<int> Glinters { get; } = new();

    /// <summary>A bot's next glint try while it aims, and its chance then.</summary>
    public double NextGlintAt { get; set; } = double.MaxValue;

    public double GlintChance { get; set; }

    public double MarkedUntil { get; set; }

    public int Spottings { get; set; }

    /// <summary>Kills of a marked enemy.</summary>
    public int MarkKills { get; set; }

    /// <summary>The enemy (by seat id) that last hit this seat, whose kill is a revenge; -1 for none.</summary>
    public int RevengeOn { get; set; } = -1;

    /// <summary>Kills of the enemy that had last hit this seat.</summary>
    public int RevengeKills { get; set; }

    /// <summary>Kills of an enemy in cover, through it.</summary>
    public int CoverKills { get; set; }

    /// <summary>The ticket named the bonus map's location, so the rewards carry its location bonus.</summary>
    public bool BonusLocation { get; set; }

    public int Assists { get; set; }

    /// <summary>When each seat (by id) last hit this one since it spawned; never, minus infinity. Sized once per match.</summary>
    public double[] LastHitAt { get; init; } = Array.Empty<double>();

    public int? IdleRefill { get; set; }

    public int? RecoilRefill { get; set; }

    public int Score { get; set; }

    public int Kills { get; set; }

    public int HeadKills { get; set; }

    public int Deaths { get; set; }

    public int Hits { get; set; }

    public int HeadHits { get; set; }

    public int BotKills { get; set; }

    public int ShotsFired { get; set; }

    public bool Alive => Health > 0;

    public bool HasPersonal => ShotEvents.Count > 0 || KillEvents.Count > 0 || SpecialObjectKillEvents.Count > 0 || IdleRefill != null || RecoilRefill != null || Marked.Count > 0 || MarkProgresses.Count > 0 || MarkEvents != 0
        || Glinters.Count > 0 || Attackers.Count > 0 || BoostReports.Count > 0 || Injuries.Count > 0 || LimitsPending;

    public bool HasRecord => ProfilePending || SpawnPending || AimPending || StatusCause != null || Actions.Count > 0;

    public void ClearPending()
    {
        ProfilePending = SpawnPending = AimPending = false;
        // after the maxima, the values when they differ (a plain value report, no hit)
        StatusCause = MaximaPending && ValuesPending ? ActionType.Match : null;
        MaximaPending = ValuesPending = false;
        Actions.Clear();
        ActsThisTick = 0;
    }

    public void ClearPersonal()
    {
        ShotEvents.Clear();
        KillEvents.Clear();
        SpecialObjectKillEvents.Clear();
        Marked.Clear();
        MarkProgresses.Clear();
        MarkingDurationPending = false;
        Attackers.Clear();
        BoostReports.Clear();
        MarkEvents = 0;
        Glinters.Clear();
        Injuries.Clear();
        IdleRefill = RecoilRefill = null;
        LimitsPending = false;
    }
}
