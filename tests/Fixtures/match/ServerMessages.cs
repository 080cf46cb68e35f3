/*
 * Encodes server messages as FlatBuffers bytes, from plain arguments and PlayerSpec records, for a
 * test peer to send. Each public builder method makes its own FlatBufferBuilder, writes the inner
 * parts first and the enclosing tables last, and returns the flushed bytes, so no state is shared
 * between calls. That order is required: a string, vector or table cannot be created while another
 * table is open. Common data is special, being a finished buffer of its own that is embedded as a
 * byte vector, which is why CommonBytes and Wrap are separate steps. Arguments left null mostly
 * become missing fields, so tests can send partial messages.
 */
using System.Numerics;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.TestFixtures.Match;

/// <summary>One player record of a scripted server message; unset parts are left out.</summary>
public sealed class PlayerSpec
{
    /// <summary>
    /// Also the source of other values: the profile id is "pid-" plus this number, and the default
    /// weapon number is based on it.
    /// </summary>
    public int Id;
    public FB.TeamType Side = FB.TeamType.None;
    /// <summary>
    /// Decides whether the record has a profile at all. While it is null, Skin, Silent and Items
    /// are not sent.
    /// </summary>
    public string? Name;
    public string Skin = "Nordia";
    public bool Silent;
    /// <summary>
    /// Decides whether the record has a spawn. While it is null, ArmOffset, Forced, Posture and
    /// ColorValues have no effect.
    /// </summary>
    public Vector3? SpawnAt;
    public Vector3 ArmOffset = new(0, 1, 0);
    /// <summary>
    /// Three states: true and false are both written, while null leaves the field out, so a reader
    /// can tell "not forced" from "not said".
    /// </summary>
    public bool? Forced;
    /// <summary>
    /// Zero is a real value here and is sent, as in a death; only null means no health. The same
    /// goes for the two armour values.
    /// </summary>
    public int? Health;
    public int? BodyArmor;
    public int? HeadArmor;
    /// <summary>
    /// Travels inside the status, so it is sent only if Health, BodyArmor or HeadArmor is set too.
    /// </summary>
    public FB.ActionType Cause = FB.ActionType.None;
    /// <summary>
    /// Null leaves the actions out, while an empty array sends an empty list.
    /// </summary>
    public FB.ActionType[]? Actions;

    /// <summary>None leaves the posture out.</summary>
    public FB.PostureState? Posture = FB.PostureState.Kneeling;

    /// <summary>The profile's item numbers; without them weapon 100 + id, armour 200, helmet 300, camouflage 400.</summary>
    public (int Weapon, int Armor, int Helmet, int Camo)? Items;

    /// <summary>Values of the spawn's colour; fewer than four make it too short.</summary>
    public int ColorValues = 4;
}

/// <summary>Builds the server messages a scripted match sends.</summary>
public static class ServerMessages
{
    /// <summary>
    /// Builds a message with a full handshake. The optional arguments add parts, drop the equipment
    /// or damage the result. common takes the bare bytes of CommonBytes, not the result of Common,
    /// which is already a whole server message. claimedTeamStats needs teamStats as well, because
    /// it overwrites the length of that vector and there is none to overwrite otherwise.
    /// </summary>
    public static byte[] Handshake(int personalId, FB.TeamType side, double matchTime, PlayerSpec[] players,
        (FB.ActionType Type, float Timer)[]? cooldowns = null, int aidKits = 1, bool withEquipment = true, int[]? marked = null,
        int? teamStats = null, byte[]? common = null, (double Ping, double Server)? pong = null, int? claimedTeamStats = null)
    {
        var builder = new FlatBufferBuilder(1024);
        // The argument is a count, and team types are numbered from 1: a count of 2 gives types 1
        // and 2. A count of 0 still writes a vector, an empty one, unlike null.
        VectorOffset statsVector = teamStats is { } teams
            ? FB.ServerHandshake.CreateTeamStatsVector(builder, Enumerable.Range(0, teams).Select(t => FB.TeamStats.CreateTeamStats(builder, (FB.TeamType)(t + 1))).ToArray())
            : default;
        VectorOffset commonVector = common != null ? FB.ServerData.CreateCommonDataVectorBlock(builder, common) : default;
        Offset<FB.Pong> pongOffset = pong is { } p ? FB.Pong.CreatePong(builder, p.Ping, p.Server) : default;
        var playerOffsets = players.Select(p => Player(builder, p)).ToArray();
        var allPlayers = FB.ServerHandshake.CreateAllPlayersVector(builder, playerOffsets);
        // The create call takes the timer before the type, the reverse of the tuple. Without
        // cooldowns the vector is written empty rather than left out.
        var cooldownOffsets = (cooldowns ?? []).Select(c => FB.CooldownData.CreateCooldownData(builder, c.Timer, c.Type)).ToArray();
        var cooldownVector = FB.ServerHandshake.CreateCooldownDurationsVector(builder, cooldownOffsets);
        // Only the first and last numbers differ between kits, which keeps them apart: five kits
        // get 2 to 6 and 900 to 904.
        var kits = Enumerable.Range(0, aidKits).Select(i => FB.AidKitStats.CreateAidKitStats(builder, 2 + i, 30, 10, 4f, 900 + i)).ToArray();
        var consumables = FB.ConsumableStats.CreateConsumableStats(builder, FB.ConsumableStats.CreateAidKitsVector(builder, kits));
        // The handshake's steps use salt 0 and those of Personal use 100, so a test can see from
        // the values which message a step came from.
        var idle = IdleSteps(builder, 20);
        var recoil = RecoilSteps(builder, 20);
        Offset<FB.EquipmentStats> equipment = withEquipment
            ? FB.EquipmentStats.CreateEquipmentStats(builder, FB.WeaponStats.CreateWeaponStats(builder, 5, 40, 3f, 30, 90), FB.BinocularStats.CreateBinocularStats(builder, 2f))
            : default;
        Offset<FB.Marks> marks = marked != null ? Marks(builder, marked, []) : default;

        // The inner parts are all complete by now, so the handshake table may be opened. Each
        // optional part is added under the same condition it was built with; a new one needs both
        // halves.
        FB.ServerHandshake.StartServerHandshake(builder);
        FB.ServerHandshake.AddPersonalId(builder, personalId);
        FB.ServerHandshake.AddSide(builder, side);
        FB.ServerHandshake.AddMatchTime(builder, matchTime);
        FB.ServerHandshake.AddRelocates(builder, 3);
        FB.ServerHandshake.AddAllPlayers(builder, allPlayers);
        FB.ServerHandshake.AddCooldownDurations(builder, cooldownVector);
        if (marked != null)
            FB.ServerHandshake.AddMarkedEnemies(builder, marks);
        if (teamStats != null)
            FB.ServerHandshake.AddTeamStats(builder, statsVector);
        FB.ServerHandshake.AddFirstIdleSteps(builder, idle);
        FB.ServerHandshake.AddFirstRecoilSteps(builder, recoil);
        if (withEquipment)
            FB.ServerHandshake.AddEquipment(builder, equipment);
        FB.ServerHandshake.AddConsumables(builder, consumables);
        FB.ServerHandshake.AddRespawnCost(builder, 25);
        var handshake = FB.ServerHandshake.EndServerHandshake(builder);

        // The outer table can open only after the handshake has ended, since it refers to the
        // finished handshake by offset.
        FB.ServerData.StartServerData(builder);
        if (pong != null)
            FB.ServerData.AddPong(builder, pongOffset);
        FB.ServerData.AddHandshake(builder, handshake);
        if (common != null)
            FB.ServerData.AddCommonData(builder, commonVector);
        byte[] message = FB.Utils.FlushBuilder(FB.ServerData.EndServerData(builder), builder);
        // Patched after flushing, because the builder itself writes the true count. Only the
        // length word changes and no elements are added, so a claim above teamStats promises
        // entries that the vector does not hold.
        if (claimedTeamStats is { } claimed)
            ClaimLength(message, statsVector, claimed);
        return message;
    }

    /// <summary>
    /// A message with only an asset stream of these names, whose vector may claim another count; shared: every entry
    /// points at one copy of the first name (legal, and small on the wire, however long the name).
    /// </summary>
    public static byte[] Assets(string[] names, int? claimedCount = null, int shared = 0)
    {
        var builder = new FlatBufferBuilder(256);
        // With shared above 0 only the first name is used, so names must not be empty.
        // CreateString runs once, before Repeat, and it is the offset that is repeated: 1000
        // entries cost one string and 1000 offsets.
        StringOffset[] offsets = shared > 0
            ? Enumerable.Repeat(builder.CreateString(names[0]), shared).ToArray()
            : names.Select(builder.CreateString).ToArray();
        var vector = FB.AssetStream.CreateAssetsVector(builder, offsets);
        var stream = FB.AssetStream.CreateAssetStream(builder, vector);
        FB.ServerData.StartServerData(builder);
        FB.ServerData.AddAssetStream(builder, stream);
        byte[] message = FB.Utils.FlushBuilder(FB.ServerData.EndServerData(builder), builder);
        if (claimedCount is { } claimed)
            ClaimLength(message, vector, claimed);
        return message;
    }

    // A vector's offset counts back from the end of the finished buffer to its length word.
    private static void ClaimLength(byte[] message, VectorOffset vector, int claimed) =>
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(message.Length - vector.Value), claimed);

    /// <summary>
    /// Shorthand for CommonBytes followed by Wrap. Use the two separately to change the inner bytes
    /// before they are embedded.
    /// </summary>
    public static byte[] Common(PlayerSpec[] players, FB.ActionType action = FB.ActionType.None, (int Attacker, int Target, long Mask)[]? events = null) =>
        Wrap(CommonBytes(players, action, events));

    /// <summary>A server message whose common data names seasonal objects: a place when given, a health with its cause when given.</summary>
    public static byte[] SpecialObjects(params (int Id, FB.SpecialObjectType Type, Vector3? Position, float Heading, int? Health, FB.ActionType Cause)[] objects)
    {
        var builder = new FlatBufferBuilder(1024);
        var list = new Offset<FB.SpecialObjectData>[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            // Stays at offset 0 without a position, which FlatBuffers treats as an absent field in
            // the create call below; the heading is then dropped too. The status works the same
            // way, so a cause without a health is not sent.
            Offset<FB.PlayerSpawn> spawn = default;
            if (o.Position is { } at)
            {
                var position = FB.Utils.ToFloatArray(builder, at);
                // The heading is the turn about the y axis; the other two angles stay 0.
                var rotation = FB.Utils.ToFloatArray(builder, new Vector3(0f, o.Heading, 0f));
                FB.PlayerSpawn.StartPlayerSpawn(builder);
                FB.PlayerSpawn.AddPosition(builder, position);
                FB.PlayerSpawn.AddRotation(builder, rotation);
                spawn = FB.PlayerSpawn.EndPlayerSpawn(builder);
            }
            Offset<FB.PlayerStatus> status = default;
            if (o.Health is { } health)
            {
                FB.PlayerStatus.StartPlayerStatus(builder);
                // Integer is a struct, and FlatBuffers stores structs inline. It therefore has to
                // be created here, while the status table is open and right before it is added,
                // unlike strings and tables.
                FB.PlayerStatus.AddHealth(builder, FB.Integer.CreateInteger(builder, health));
                FB.PlayerStatus.AddCause(builder, o.Cause);
                status = FB.PlayerStatus.EndPlayerStatus(builder);
            }
            list[i] = FB.SpecialObjectData.CreateSpecialObjectData(builder, o.Id, spawn, status, o.Type);
        }
        var vector = FB.CommonData.CreateSpecialObjectsVector(builder, list);
        FB.CommonData.StartCommonData(builder);
        FB.CommonData.AddSpecialObjects(builder, vector);
        return Wrap(FB.Utils.FlushBuilder(FB.CommonData.EndCommonData(builder), builder));
    }

    /// <summary>A server message with no parts.</summary>
    public static byte[] Empty()
    {
        var builder = new FlatBufferBuilder(16);
        FB.ServerData.StartServerData(builder);
        return FB.Utils.FlushBuilder(FB.ServerData.EndServerData(builder), builder);
    }

    /// <summary>A message whose common data is the given nested buffer (possibly damaged).</summary>
    public static byte[] Wrap(byte[] commonData, double? pongTimestamp = null)
    {
        // The size is only a starting capacity, the payload plus some room for the outer table;
        // the builder grows if it needs more.
        var builder = new FlatBufferBuilder(commonData.Length + 64);
        // The bytes are embedded as they are, without being parsed, so damage in them reaches the
        // receiver inside an intact outer message.
        var common = FB.ServerData.CreateCommonDataVectorBlock(builder, commonData);
        Offset<FB.Pong> pong = pongTimestamp is { } ping ? FB.Pong.CreatePong(builder, ping, 0) : default;
        FB.ServerData.StartServerData(builder);
        if (pongTimestamp != null)
            FB.ServerData.AddPong(builder, pong);
        FB.ServerData.AddCommonData(builder, common);
        return FB.Utils.FlushBuilder(FB.ServerData.EndServerData(builder), builder);
    }

    /// <summary>
    /// Returns the common data as a finished buffer with its own root, ready for Wrap or for the
    /// common argument of Handshake. The player and event vectors are both written even when empty,
    /// so null events arrive as an empty list.
    /// </summary>
    public static byte[] CommonBytes(PlayerSpec[] players, FB.ActionType action = FB.ActionType.None, (int Attacker, int Target, long Mask)[]? events = null)
    {
        var builder = new FlatBufferBuilder(512);
        var playerVector = FB.CommonData.CreatePlayerEventsVector(builder, players.Select(p => Player(builder, p)).ToArray());
        var eventVector = FB.CommonData.CreateEventStreamVector(builder,
            (events ?? []).Select(e => FB.EventInfo.CreateEventInfo(builder, e.Attacker, e.Target, e.Mask)).ToArray());
        FB.CommonData.StartCommonData(builder);
        FB.CommonData.AddServerAction(builder, action);
        FB.CommonData.AddPlayerEvents(builder, playerVector);
        FB.CommonData.AddEventStream(builder, eventVector);
        return FB.Utils.FlushBuilder(FB.CommonData.EndCommonData(builder), builder);
    }

    /// <summary>
    /// Builds a message with only personal data, made of the parts that are asked for. A null array
    /// leaves its part out, while an empty one sends an empty vector; for the step counts, 0 or
    /// less means no steps. Ten idle steps, for example, give a message whose single part is
    /// NextIdleSteps.
    /// </summary>
    public static byte[] Personal(int[]? injuries = null, int[]? marks = null, (int Id, float Progress)[]? progresses = null,
        (FB.BoostType Type, float Power, bool Active)[]? boosts = null, long[]? kills = null, long[]? shots = null,
        int idleSteps = 0, int recoilSteps = 0, (int Gold, int Xp, bool Winner)? rewards = null,
        (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)? limits = null, (Vector3 Position, float Seconds)[]? attackers = null)
    {
        var builder = new FlatBufferBuilder(256);
        Offset<FB.RotationLimits> limitsOffset = default;
        if (limits is { } l)
        {
            // Max goes first in the create call below, the reverse of the tuple. Both are float
            // arrays, so swapping them would still compile.
            var max = FB.Utils.ToFloatArray(builder, l.Max);
            var min = FB.Utils.ToFloatArray(builder, l.Min);
            limitsOffset = FB.RotationLimits.CreateRotationLimits(builder, max, min);
        }
        Offset<FB.IdleDataHolder> idle = idleSteps > 0 ? IdleSteps(builder, idleSteps, salt: 100) : default;
        Offset<FB.RecoilDataHolder> recoil = recoilSteps > 0 ? RecoilSteps(builder, recoilSteps, salt: 100) : default;
        VectorOffset shotVector = shots != null ? FB.PersonalData.CreateShotEventsVector(builder, shots) : default;
        Offset<FB.MatchRewards> reward = default;
        if (rewards is { } r)
        {
            FB.MatchRewards.StartMatchRewards(builder);
            FB.MatchRewards.AddBaseGold(builder, r.Gold);
            FB.MatchRewards.AddBaseXp(builder, r.Xp);
            FB.MatchRewards.AddWinner(builder, r.Winner);
            reward = FB.MatchRewards.EndMatchRewards(builder);
        }
        VectorOffset injured = injuries != null ? FB.PersonalData.CreateInjuriesVector(builder, injuries) : default;
        // Marks and progresses share one table, so either of them is enough to create it, and the
        // missing one becomes an empty list.
        Offset<FB.Marks> marked = marks != null || progresses != null ? Marks(builder, marks ?? [], progresses ?? []) : default;
        VectorOffset boostVector = boosts != null
            ? FB.PersonalData.CreateTriggeredBoostsVector(builder, boosts.Select(b => FB.BoostData.CreateBoostData(builder, b.Power, b.Type, b.Active)).ToArray())
            : default;
        VectorOffset killVector = kills != null ? FB.PersonalData.CreateKillEventsVector(builder, kills) : default;
        // The position is written while the arguments are evaluated, so it is finished before
        // CreateAttackerData opens its table.
        VectorOffset attackerVector = attackers != null
            ? FB.PersonalData.CreateAttackersVector(builder, attackers.Select(a => FB.AttackerData.CreateAttackerData(builder, FB.Utils.ToFloatArray(builder, a.Position), a.Seconds)).ToArray())
            : default;
        // No inner table or vector can be created from here on. Each condition repeats the one
        // above that built the part, and the two must change together.
        FB.PersonalData.StartPersonalData(builder);
        if (limits != null)
            FB.PersonalData.AddCamLimits(builder, limitsOffset);
        if (idleSteps > 0)
            FB.PersonalData.AddNextIdleSteps(builder, idle);
        if (recoilSteps > 0)
            FB.PersonalData.AddNextRecoilSteps(builder, recoil);
        if (shots != null)
            FB.PersonalData.AddShotEvents(builder, shotVector);
        if (rewards != null)
            FB.PersonalData.AddMatchRewards(builder, reward);
        if (injuries != null)
            FB.PersonalData.AddInjuries(builder, injured);
        if (marks != null || progresses != null)
            FB.PersonalData.AddMarkedEnemies(builder, marked);
        if (boosts != null)
            FB.PersonalData.AddTriggeredBoosts(builder, boostVector);
        if (kills != null)
            FB.PersonalData.AddKillEvents(builder, killVector);
        if (attackers != null)
            FB.PersonalData.AddAttackers(builder, attackerVector);
        var personal = FB.PersonalData.EndPersonalData(builder);
        FB.ServerData.StartServerData(builder);
        FB.ServerData.AddPersonalData(builder, personal);
        return FB.Utils.FlushBuilder(FB.ServerData.EndServerData(builder), builder);
    }

    /// <summary>
    /// Writes the marked enemies for both Handshake and Personal. Neither array may be null;
    /// callers pass an empty one for what they do not have.
    /// </summary>
    private static Offset<FB.Marks> Marks(FlatBufferBuilder builder, int[] marks, (int Id, float Progress)[] progresses)
    {
        var list = FB.Marks.CreateMarkListVector(builder, marks.Select(id => FB.Mark.CreateMark(builder, id)).ToArray());
        var progress = FB.Marks.CreateMarkProgressesVector(builder, progresses.Select(p => FB.MarkProgress.CreateMarkProgress(builder, p.Id, p.Progress)).ToArray());
        return FB.Marks.CreateMarks(builder, list, progress);
    }

    /// <summary>
    /// Makes count steps whose first two numbers run on from salt, so each step can be recognised
    /// and follows the one before: salt 100 gives 100 and 101, then 101 and 102. The remaining
    /// values are the same in each step.
    /// </summary>
    private static Offset<FB.IdleDataHolder> IdleSteps(FlatBufferBuilder builder, int count, int salt = 0)
    {
        var steps = Enumerable.Range(0, count).Select(i => FB.IdleData.CreateIdleData(builder, salt + i, salt + i + 1, 1, 2, 0.5f)).ToArray();
        return FB.IdleDataHolder.CreateIdleDataHolder(builder, FB.IdleDataHolder.CreateDataVector(builder, steps));
    }

    /// <summary>
    /// The x value counts down from minus salt, one per step, so order and origin can be checked:
    /// ten steps with salt 100 run from -100 to -109.
    /// </summary>
    private static Offset<FB.RecoilDataHolder> RecoilSteps(FlatBufferBuilder builder, int count, int salt = 0)
    {
        var steps = Enumerable.Range(0, count).Select(i => FB.RecoilData.CreateRecoilData(builder, FB.Utils.ToFloatArray(builder, new Vector3(-salt - i, 0, 0)), 4f)).ToArray();
        return FB.RecoilDataHolder.CreateRecoilDataHolder(builder, FB.RecoilDataHolder.CreateDataVector(builder, steps));
    }

    /// <summary>
    /// Writes one player record for both the handshake and the common data. Profile, spawn, status
    /// and actions are each built only if the spec asks for them, and all of them before the player
    /// table is opened. The id and side are passed on for each record.
    /// </summary>
    private static Offset<FB.PlayerData> Player(FlatBufferBuilder builder, PlayerSpec p)
    {
        Offset<FB.PlayerProfile> profile = default;
        if (p.Name != null)
        {
            var name = builder.CreateString(p.Name);
            var skin = builder.CreateString(p.Skin);
            var squad = builder.CreateString("Squad");
            var profileId = builder.CreateString("pid-" + p.Id);
            // The defaults apply only as a set: a spec with Items supplies all four numbers.
            // Player 2 without Items gets 102, 200, 300 and 400.
            var (weapon, armor, helmet, camo) = p.Items ?? (100 + p.Id, 200, 300, 400);
            profile = FB.PlayerProfile.CreatePlayerProfile(builder, name, weapon, armor, helmet, skin, camo, 5, 6, p.Silent, squad, profileId);
        }
        Offset<FB.PlayerSpawn> spawn = default;
        if (p.SpawnAt is { } at)
        {
            var position = FB.Utils.ToFloatArray(builder, at);
            var offset = FB.Utils.ToFloatArray(builder, p.ArmOffset);
            var rotation = FB.Utils.ToFloatArray(builder, new Vector3(0, 90, 0));
            // Takes the first ColorValues of the four numbers, so 3 sends 1, 0.5 and 0.25. The
            // count must lie between 0 and 4, as the range throws beyond that.
            var color = FB.FloatArray.CreateFloatArray(builder, FB.FloatArray.CreateDataVector(builder, new[] { 1, 0.5f, 0.25f, 1 }[..p.ColorValues]));
            FB.PlayerSpawn.StartPlayerSpawn(builder);
            FB.PlayerSpawn.AddPosition(builder, position);
            FB.PlayerSpawn.AddArmOffset(builder, offset);
            FB.PlayerSpawn.AddRotation(builder, rotation);
            if (p.Posture is { } posture)
                FB.PlayerSpawn.AddPosture(builder, posture);
            if (p.Forced is { } forced)
                FB.PlayerSpawn.AddForced(builder, FB.Boolean.CreateBoolean(builder, forced));
            FB.PlayerSpawn.AddCharacterColor(builder, color);
            spawn = FB.PlayerSpawn.EndPlayerSpawn(builder);
        }
        Offset<FB.PlayerStatus> status = default;
        // Tests for null and not for zero, so a record with Health 0 still gets a status that
        // carries the death and its cause.
        bool hasStatus = p.Health != null || p.BodyArmor != null || p.HeadArmor != null;
        if (hasStatus)
        {
            FB.PlayerStatus.StartPlayerStatus(builder);
            if (p.Health is { } health)
                FB.PlayerStatus.AddHealth(builder, FB.Integer.CreateInteger(builder, health));
            if (p.BodyArmor is { } body)
                FB.PlayerStatus.AddBodyArmor(builder, FB.Integer.CreateInteger(builder, body));
            if (p.HeadArmor is { } head)
                FB.PlayerStatus.AddHeadArmor(builder, FB.Integer.CreateInteger(builder, head));
            FB.PlayerStatus.AddCause(builder, p.Cause);
            status = FB.PlayerStatus.EndPlayerStatus(builder);
        }
        Offset<FB.BaselineActions> actions = p.Actions != null
            ? FB.BaselineActions.CreateBaselineActions(builder, FB.BaselineActions.CreateActionsVector(builder, p.Actions))
            : default;

        // Optional parts are added under the conditions that built them, so a record with only an
        // id and a spawn has no profile or status field for the receiver to read.
        FB.PlayerData.StartPlayerData(builder);
        FB.PlayerData.AddId(builder, p.Id);
        if (p.SpawnAt != null)
            FB.PlayerData.AddSpawn(builder, spawn);
        if (p.Name != null)
            FB.PlayerData.AddProfile(builder, profile);
        if (hasStatus)
            FB.PlayerData.AddStatus(builder, status);
        FB.PlayerData.AddSide(builder, p.Side);
        if (p.Actions != null)
            FB.PlayerData.AddBaselineActions(builder, actions);
        return FB.PlayerData.EndPlayerData(builder);
    }
}
