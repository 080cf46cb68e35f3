/*
 * Holds one fixed match state as plain records and turns it into a FlatBuffers message or JSON.
 * Create fills the records, ToMessage encodes them through the private writers, and ToJson and the
 * two readers cover the JSON side. The writers work from the inside out: strings, vectors and
 * child tables are finished before the table that refers to them is started, because FlatBuffers
 * allows only one open table or vector at a time. A public field added to a record reaches the
 * JSON by itself, but reaches the message only once a writer adds it too.
 */
using Google.FlatBuffers;
using Newtonsoft.Json;
using FB = Fennick.FlatBuffers;

namespace Benchmarks.Match;

/// <summary>
/// One server message of a 10-player match with every part the client reads each frame (pong, asset list,
/// common data with full player records, events and team stats, personal data with steps, events, marks,
/// boosts and rewards), as plain records that give both the FlatBuffers message and the same data as JSON.
/// </summary>
public static class TenPlayerState
{
    /// <summary>
    /// String and array members start empty rather than null, here and in the records below, so the
    /// writers can encode a partly filled record without null checks.
    /// </summary>
    public sealed class Profile { public string Name = ""; public int Weapon, Armor, Helmet; public string Skin = ""; public int Camo, Crest, Lvl; public bool Silent; public string Squad = "", ProfileId = ""; }
    /// <summary>
    /// Create gives Position, ArmOffset and Rotation three values each and CharacterColor four; the
    /// writers store whatever length they find.
    /// </summary>
    public sealed class Spawn { public float[] Position = [], ArmOffset = [], Rotation = [], CharacterColor = []; public FB.PostureState Posture; public bool Forced; }
    public sealed class Status { public int Health, BodyArmor, HeadArmor; public FB.ActionType Cause; }
    /// <summary>
    /// Rotation has four components here, against three in Spawn.Rotation. Create's [0, 0.7071, 0,
    /// 0.7071] is the quaternion for 90 degrees about y, the same turn as the spawn's [0, 90, 0].
    /// </summary>
    public sealed class Player { public int Id; public FB.TeamType Side; public Profile Profile = new(); public Spawn Spawn = new(); public Status Status = new(); public float[] Rotation = []; public FB.ActionType[] Actions = []; public float MuzzleSize; }
    /// <summary>
    /// Both ids refer to Player.Id. Type is a long because the message stores it with 64 bits.
    /// </summary>
    public sealed class Event { public int AttackerId, TargetId; public long Type; }
    /// <summary>
    /// Id ties the entry to a Player; Create derives the other values from that id or sets them to
    /// constants.
    /// </summary>
    public sealed class Score { public int Id, Points, Kill, Death, Spottings, Assist, Headshots; }
    public sealed class Team { public FB.TeamType Side; public Score[] Stats = []; }
    public sealed class Idle { public float StartAngle, TargetAngle, StartRadius, TargetRadius, ProgressCoeficent; }
    public sealed class Recoil { public float[] Target = []; public float ProgressCoeficent; }
    public sealed class Attacker { public float[] Position = []; public float IndicatorDuration; }
    public sealed class Boost { public FB.BoostType Type; public float Power; public bool Activated; }
    public sealed class Progress { public int PlayerId; public float Value; }
    public sealed class Rewards { public int Gold, Diamond, Xp, BonusXp, BotKills; public bool Winner; public int[] SpecialObjectKills = []; }
    /// <summary>
    /// Data addressed to a single player, in contrast to the common data. Marks, Glinters, Injuries
    /// and MarkProgresses name other players by id, so these ids must exist in State.Players.
    /// </summary>
    public sealed class Personal
    {
        public float[] CamMax = [], CamMin = [];
        public Idle[] NextIdle = [];
        public Recoil[] NextRecoil = [];
        public Attacker[] Attackers = [];
        public int[] Marks = [], Glinters = [], Injuries = [];
        public Progress[] MarkProgresses = [];
        public long[] KillEvents = [], ShotEvents = [];
        public long MarkEvents;
        public Boost[] Boosts = [];
        public Rewards Rewards = new();
    }
    /// <summary>
    /// Root of both encodings. In the message, Players, Events and Teams go into the nested common
    /// buffer, while the remaining members go into the outer one.
    /// </summary>
    public sealed class State { public double PingTimestamp, ServerTime; public string[] Assets = []; public Player[] Players = []; public Event[] Events = []; public Team[] Teams = []; public Personal Personal = new(); }

    /// <summary>
    /// Has to remain one of the ids 0 to 9 that Create hands out; 0 is on the red side.
    /// </summary>
    public const int LocalId = 0;

    /// <summary>
    /// Uses neither clock nor random numbers, so each call returns equal content in newly made
    /// records, and encoded sizes stay comparable between runs.
    /// </summary>
    public static State Create()
    {
        // Ids 0 to 4 are red and 5 to 9 blue. Player 6, for example, is blue with weapon 106, skin
        // "Nordia", health 86 and profile id "profile-0006". ToArray builds the players once, so
        // the team statistics below read the same instances.
        var players = Enumerable.Range(0, 10).Select(id => new Player
        {
            Id = id,
            Side = id < 5 ? FB.TeamType.Red : FB.TeamType.Blue,
            Profile = new Profile { Name = $"Sniper {id}", Weapon = 100 + id, Armor = 200 + id, Helmet = 300 + id, Skin = id % 2 == 0 ? "Nordia" : "Sudland", Camo = 7, Crest = 40 + id, Lvl = 10 + id, Silent = true, Squad = "Owls", ProfileId = $"profile-{id:D4}" },
            Spawn = new Spawn { Position = [id * 10, 1, 5], ArmOffset = [0, 1.5f, 0], Rotation = [0, 90, 0], CharacterColor = [1, 0.5f, 0.25f, 1], Posture = FB.PostureState.Kneeling, Forced = false },
            Status = new Status { Health = 80 + id, BodyArmor = 20, HeadArmor = 10, Cause = FB.ActionType.Shoot },
            Rotation = [0, 0.7071f, 0, 0.7071f],
            Actions = [FB.ActionType.Reload, FB.ActionType.CoverOut],
            MuzzleSize = 1.25f,
        }).ToArray();
        // Team scores are filtered from the players above, so each player appears in exactly one
        // team, in id order. Player 7 gets 700 points, 7 kills and 7 / 2 = 3 headshots by integer
        // division. Idle steps chain, each TargetAngle being the next StartAngle.
        return new State
        {
            PingTimestamp = 12.5,
            ServerTime = 1_000.25,
            Assets = ["weapons/rifle_07", "camo/forest_2", "helmets/h_3"],
            Players = players,
            Events = [new Event { AttackerId = 6, TargetId = 2, Type = 0x10001 }, new Event { AttackerId = 3, TargetId = 8, Type = 0x20002 }, new Event { AttackerId = 9, TargetId = 4, Type = 0x1 }],
            Teams = new[] { FB.TeamType.Red, FB.TeamType.Blue }.Select(side => new Team { Side = side, Stats = players.Where(p => p.Side == side).Select(p => new Score { Id = p.Id, Points = 100 * p.Id, Kill = p.Id, Death = 2, Spottings = 3, Assist = 1, Headshots = p.Id / 2 }).ToArray() }).ToArray(),
            Personal = new Personal
            {
                CamMax = [60, 30], CamMin = [-60, -20],
                NextIdle = Enumerable.Range(0, 10).Select(i => new Idle { StartAngle = i, TargetAngle = i + 1, StartRadius = 0.5f, TargetRadius = 0.75f, ProgressCoeficent = 2f }).ToArray(),
                NextRecoil = Enumerable.Range(0, 10).Select(i => new Recoil { Target = [-i, 0.5f, 0], ProgressCoeficent = 4f }).ToArray(),
                Attackers = [new Attacker { Position = [40, 1, 60], IndicatorDuration = 2f }, new Attacker { Position = [-40, 1, 60], IndicatorDuration = 2f }],
                Marks = [7], Glinters = [8], Injuries = [3],
                MarkProgresses = [new Progress { PlayerId = 6, Value = 0.5f }, new Progress { PlayerId = 9, Value = 0.0005f }],
                KillEvents = [0x10000], ShotEvents = [0x11, 0x12], MarkEvents = 0x100,
                Boosts = [new Boost { Type = FB.BoostType.Damage, Power = 1.1f, Activated = true }, new Boost { Type = FB.BoostType.ArmorMax, Power = 5f, Activated = true }],
                Rewards = new Rewards { Gold = 250, Diamond = 2, Xp = 120, BonusXp = 30, BotKills = 3, Winner = true, SpecialObjectKills = [1, 0, 2] },
            },
        };
    }

    /// <summary>
    /// Json.NET writes public fields by default and enums as numbers. The source-generated reader
    /// takes fields only because its context sets IncludeFields.
    /// </summary>
    public static string ToJson(State state) => JsonConvert.SerializeObject(state);

    /// <summary>
    /// The ! only silences the compiler: the JSON text "null" still yields a null State.
    /// </summary>
    public static State FromJson(string json) => JsonConvert.DeserializeObject<State>(json)!;

    /// <summary>The same typed read with System.Text.Json's source-generated reader.</summary>
    public static State FromJsonGenerated(string json) => System.Text.Json.JsonSerializer.Deserialize(json, TenPlayerJson.Default.State)!;

    /// <summary>
    /// Encodes in two stages, since the common data travels as a complete FlatBuffer inside a byte
    /// vector of the outer message. A reader therefore has to open that vector as a buffer with its
    /// own root.
    /// </summary>
    public static byte[] ToMessage(State state)
    {
        // The sizes given to both builders are starting capacities; a builder grows when its data
        // needs more.
        var common = new FlatBufferBuilder(4096);
        common.Finish(Common(common, state).Value);
        // Copies out only the finished bytes, without the builder's unused space, so no padding
        // from spare capacity gets into the outer message.
        byte[] commonBytes = common.SizedByteArray();

        var b = new FlatBufferBuilder(8192);
        // ToArray makes the strings exist before the vector is begun. A lazy sequence read while
        // the vector is open would try to nest them.
        var assets = FB.AssetStream.CreateAssetStream(b, FB.AssetStream.CreateAssetsVector(b, state.Assets.Select(b.CreateString).ToArray()));
        var commonVector = FB.ServerData.CreateCommonDataVectorBlock(b, commonBytes);
        var personal = WritePersonal(b, state.Personal);
        var pong = FB.Pong.CreatePong(b, state.PingTimestamp, state.ServerTime);
        // From here until EndServerData only offsets made above may be added; creating another
        // child table or vector in between would fail.
        FB.ServerData.StartServerData(b);
        FB.ServerData.AddPong(b, pong);
        FB.ServerData.AddAssetStream(b, assets);
        FB.ServerData.AddCommonData(b, commonVector);
        FB.ServerData.AddPersonalData(b, personal);
        return FB.Utils.FlushBuilder(FB.ServerData.EndServerData(b), b);
    }

    /// <summary>
    /// Gives the bare vector, which is of use only inside a FloatArray table.
    /// </summary>
    private static VectorOffset Floats(FlatBufferBuilder b, float[] values) => FB.FloatArray.CreateDataVector(b, values);

    /// <summary>
    /// Wraps the vector in a table of its own. Both are new objects in the buffer, so call this
    /// before starting the table that will point to the result.
    /// </summary>
    private static Offset<FB.FloatArray> FloatArray(FlatBufferBuilder b, float[] values) => FB.FloatArray.CreateFloatArray(b, Floats(b, values));

    /// <summary>
    /// Writes into the builder it is given but does not finish it; ToMessage does that with the
    /// returned offset.
    /// </summary>
    private static Offset<FB.CommonData> Common(FlatBufferBuilder b, State state)
    {
        // Each WritePlayer call opens and closes several tables, so ToArray must run them all
        // before the vector of their offsets begins. The events and teams below depend on the same
        // order.
        var players = FB.CommonData.CreatePlayerEventsVector(b, state.Players.Select(p => WritePlayer(b, p)).ToArray());
        var events = FB.CommonData.CreateEventStreamVector(b, state.Events.Select(e => FB.EventInfo.CreateEventInfo(b, e.AttackerId, e.TargetId, e.Type)).ToArray());
        // Nested three deep: a team's scores, then their vector, then the TeamStats table, and
        // last the vector of teams.
        var teams = FB.CommonData.CreateTeamStatsVector(b, state.Teams.Select(t => FB.TeamStats.CreateTeamStats(b, t.Side, FB.TeamStats.CreateStatsVector(b, t.Stats.Select(s => WriteScore(b, s)).ToArray()))).ToArray());
        FB.CommonData.StartCommonData(b);
        FB.CommonData.AddPlayerEvents(b, players);
        FB.CommonData.AddEventStream(b, events);
        FB.CommonData.AddTeamStats(b, teams);
        return FB.CommonData.EndCommonData(b);
    }

    private static Offset<FB.PlayerScore> WriteScore(FlatBufferBuilder b, Score s)
    {
        FB.PlayerScore.StartPlayerScore(b);
        FB.PlayerScore.AddId(b, s.Id);
        // Integer is an inline struct, so it is created while the table is open and directly
        // before it is added. It also keeps a zero present: player 0's Kill of 0 is still stored.
        FB.PlayerScore.AddScore(b, FB.Integer.CreateInteger(b, s.Points));
        FB.PlayerScore.AddKill(b, FB.Integer.CreateInteger(b, s.Kill));
        FB.PlayerScore.AddDeath(b, FB.Integer.CreateInteger(b, s.Death));
        FB.PlayerScore.AddSpottings(b, FB.Integer.CreateInteger(b, s.Spottings));
        FB.PlayerScore.AddAssist(b, FB.Integer.CreateInteger(b, s.Assist));
        FB.PlayerScore.AddHeadshots(b, FB.Integer.CreateInteger(b, s.Headshots));
        return FB.PlayerScore.EndPlayerScore(b);
    }

    /// <summary>
    /// Writes profile, spawn, status, rotation and actions one after another, each closed before
    /// the next opens, and ties them together in PlayerData at the end.
    /// </summary>
    private static Offset<FB.PlayerData> WritePlayer(FlatBufferBuilder b, Player p)
    {
        Profile f = p.Profile;
        // The four strings are arguments, so they are written before CreatePlayerProfile starts
        // its table.
        var profile = FB.PlayerProfile.CreatePlayerProfile(b, b.CreateString(f.Name), f.Weapon, f.Armor, f.Helmet, b.CreateString(f.Skin), f.Camo, f.Crest, f.Lvl, f.Silent, b.CreateString(f.Squad), b.CreateString(f.ProfileId));
        // The four arrays come first because each is a separate table and cannot be created once
        // PlayerSpawn is open.
        var position = FloatArray(b, p.Spawn.Position);
        var arm = FloatArray(b, p.Spawn.ArmOffset);
        var spawnRotation = FloatArray(b, p.Spawn.Rotation);
        var color = FloatArray(b, p.Spawn.CharacterColor);
        FB.PlayerSpawn.StartPlayerSpawn(b);
        FB.PlayerSpawn.AddPosition(b, position);
        FB.PlayerSpawn.AddArmOffset(b, arm);
        FB.PlayerSpawn.AddRotation(b, spawnRotation);
        FB.PlayerSpawn.AddPosture(b, p.Spawn.Posture);
        // Unlike the arrays, the Boolean is a struct and has to be created here, inside the open
        // table.
        FB.PlayerSpawn.AddForced(b, FB.Boolean.CreateBoolean(b, p.Spawn.Forced));
        FB.PlayerSpawn.AddCharacterColor(b, color);
        var spawn = FB.PlayerSpawn.EndPlayerSpawn(b);
        FB.PlayerStatus.StartPlayerStatus(b);
        FB.PlayerStatus.AddHealth(b, FB.Integer.CreateInteger(b, p.Status.Health));
        FB.PlayerStatus.AddBodyArmor(b, FB.Integer.CreateInteger(b, p.Status.BodyArmor));
        FB.PlayerStatus.AddHeadArmor(b, FB.Integer.CreateInteger(b, p.Status.HeadArmor));
        FB.PlayerStatus.AddCause(b, p.Status.Cause);
        var status = FB.PlayerStatus.EndPlayerStatus(b);
        var rotation = FloatArray(b, p.Rotation);
        // Innermost first: the vector of actions, then the table that holds it.
        var actions = FB.BaselineActions.CreateBaselineActions(b, FB.BaselineActions.CreateActionsVector(b, p.Actions));
        // Started only now that all children have offsets. The Id, Side and MuzzleSize values need
        // none, as they sit in the table itself.
        FB.PlayerData.StartPlayerData(b);
        FB.PlayerData.AddId(b, p.Id);
        FB.PlayerData.AddSpawn(b, spawn);
        FB.PlayerData.AddProfile(b, profile);
        FB.PlayerData.AddStatus(b, status);
        FB.PlayerData.AddSide(b, p.Side);
        FB.PlayerData.AddRotation(b, rotation);
        FB.PlayerData.AddBaselineActions(b, actions);
        FB.PlayerData.AddMuzzleSize(b, FB.Float.CreateFloat(b, p.MuzzleSize));
        return FB.PlayerData.EndPlayerData(b);
    }

    /// <summary>
    /// Builds each child in a local first and adds them all in one block at the end. A new member
    /// needs its creation above StartPersonalData and its Add call below, unless it is a scalar or
    /// struct.
    /// </summary>
    private static Offset<FB.PersonalData> WritePersonal(FlatBufferBuilder b, Personal p)
    {
        // The maximum goes before the minimum; both have the same type, so swapping them would
        // compile without complaint.
        var limits = FB.RotationLimits.CreateRotationLimits(b, FloatArray(b, p.CamMax), FloatArray(b, p.CamMin));
        var idle = FB.IdleDataHolder.CreateIdleDataHolder(b, FB.IdleDataHolder.CreateDataVector(b,
            p.NextIdle.Select(s => FB.IdleData.CreateIdleData(b, s.StartAngle, s.TargetAngle, s.StartRadius, s.TargetRadius, s.ProgressCoeficent)).ToArray()));
        // Each step writes its own FloatArray before its RecoilData, so Create's ten steps produce
        // ten of each, followed by one vector of offsets.
        var recoil = FB.RecoilDataHolder.CreateRecoilDataHolder(b, FB.RecoilDataHolder.CreateDataVector(b,
            p.NextRecoil.Select(s => FB.RecoilData.CreateRecoilData(b, FloatArray(b, s.Target), s.ProgressCoeficent)).ToArray()));
        var attackers = FB.PersonalData.CreateAttackersVector(b, p.Attackers.Select(a => FB.AttackerData.CreateAttackerData(b, FloatArray(b, a.Position), a.IndicatorDuration)).ToArray());
        // Two separate lists: the marked ids, and pairs of player id and progress. A player may be
        // in one without the other, as Create does with 7 against 6 and 9.
        var marks = FB.Marks.CreateMarks(b,
            FB.Marks.CreateMarkListVector(b, p.Marks.Select(id => FB.Mark.CreateMark(b, id)).ToArray()),
            FB.Marks.CreateMarkProgressesVector(b, p.MarkProgresses.Select(m => FB.MarkProgress.CreateMarkProgress(b, m.PlayerId, m.Value)).ToArray()));
        var glinters = FB.PersonalData.CreateGlintersVector(b, p.Glinters);
        var kills = FB.PersonalData.CreateKillEventsVector(b, p.KillEvents);
        var shots = FB.PersonalData.CreateShotEventsVector(b, p.ShotEvents);
        Rewards r = p.Rewards;
        // Named arguments guard against mixing up the many integers. The kills vector is an
        // argument too, and so is complete before the MatchRewards table starts.
        var rewards = FB.MatchRewards.CreateMatchRewards(b, base_gold: r.Gold, base_diamond: r.Diamond, base_xp: r.Xp, bonus_xp: r.BonusXp, winner: r.Winner,
            special_object_killsOffset: FB.MatchRewards.CreateSpecialObjectKillsVector(b, r.SpecialObjectKills), bot_kills: r.BotKills);
        // Power comes before Type here, the reverse of their order in the Boost record.
        var boosts = FB.PersonalData.CreateTriggeredBoostsVector(b, p.Boosts.Select(x => FB.BoostData.CreateBoostData(b, x.Power, x.Type, x.Activated)).ToArray());
        var injuries = FB.PersonalData.CreateInjuriesVector(b, p.Injuries);
        // The order of the Add calls need not follow that of creation, since each call fills its
        // own slot; recoil is added before idle although it was built after it.
        FB.PersonalData.StartPersonalData(b);
        FB.PersonalData.AddCamLimits(b, limits);
        FB.PersonalData.AddNextRecoilSteps(b, recoil);
        FB.PersonalData.AddNextIdleSteps(b, idle);
        FB.PersonalData.AddAttackers(b, attackers);
        FB.PersonalData.AddMarkedEnemies(b, marks);
        FB.PersonalData.AddGlinters(b, glinters);
        FB.PersonalData.AddKillEvents(b, kills);
        FB.PersonalData.AddShotEvents(b, shots);
        // MarkEvents is a single Long struct written in place, while kill and shot events are
        // vectors built beforehand.
        FB.PersonalData.AddMarkEvents(b, FB.Long.CreateLong(b, p.MarkEvents));
        FB.PersonalData.AddMatchRewards(b, rewards);
        FB.PersonalData.AddTriggeredBoosts(b, boosts);
        FB.PersonalData.AddInjuries(b, injuries);
        return FB.PersonalData.EndPersonalData(b);
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(TenPlayerState.State))]
internal sealed partial class TenPlayerJson : System.Text.Json.Serialization.JsonSerializerContext
{
}
