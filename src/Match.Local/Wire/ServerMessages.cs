/*
 * Turns match and seat state into FlatBuffers messages: a pong, a handshake, and the state of a
 * tick. For a tick, CommonState first packs what changed for everyone into its own builder, then
 * State copies those bytes into a message and adds one seat's personal data. The pending flags and
 * event lists are only read here, so the caller must clear them after the messages are built.
 * Children are written before the table that refers to them, because FlatBuffers allows no table,
 * vector or string to begin inside an open table. Returned segments point into the builders'
 * memory and last only until that builder is used again.
 */
using System.Numerics;
using Fennick.FlatBuffers;
using Fennick.MatchLocal.Matches;
using Google.FlatBuffers;

namespace Fennick.MatchLocal.Wire;

/// <summary>
/// Builds the server's messages with two reused builders and reused offset lists, on the server's thread only: once
/// they have grown, a tick's messages allocate nothing.
/// </summary>
internal sealed class ServerMessages
{
    /// <summary>
    /// Holds the message being sent; Pong, Handshake and State each clear it, so the segment from
    /// one must be sent or copied before the next is called.
    /// </summary>
    private readonly FlatBufferBuilder m_builder = new(4096);
    /// <summary>
    /// Separate from m_builder so that the common state stays intact while State clears and refills
    /// the other builder for seat after seat.
    /// </summary>
    private readonly FlatBufferBuilder m_common = new(4096);
    private readonly MatchServerOptions m_options;
    /// <summary>
    /// This and the lists below are scratch space: filled, written out by Tables, then free for the
    /// next use. Their entries are offsets into one builder's current content and mean nothing
    /// after a Clear.
    /// </summary>
    private Offset<PlayerData>[] m_players = new Offset<PlayerData>[16];
    private Offset<EventInfo>[] m_events = new Offset<EventInfo>[16];
    private Offset<PlayerScore>[] m_scores = new Offset<PlayerScore>[16];
    private readonly Offset<TeamStats>[] m_teams = new Offset<TeamStats>[2];
    /// <summary>
    /// A full ring is what the handshake asks for, so it fits without growing.
    /// </summary>
    private Offset<IdleData>[] m_idle = new Offset<IdleData>[SwaySteps.RingSize];
    private Offset<RecoilData>[] m_recoil = new Offset<RecoilData>[SwaySteps.RingSize];
    private Offset<Mark>[] m_marks = new Offset<Mark>[16];
    private Offset<MarkProgress>[] m_progresses = new Offset<MarkProgress>[16];
    private Offset<AttackerData>[] m_attackers = new Offset<AttackerData>[16];
    private Offset<BoostData>[] m_boosts = new Offset<BoostData>[16];
    private Offset<SpecialObjectData>[] m_objects = new Offset<SpecialObjectData>[16];

    public ServerMessages(MatchServerOptions options) => m_options = options;

    /// <summary>
    /// Makes sure the list holds count entries, at least doubling it when it must grow: from 16, a
    /// need of 20 gives 32 and a need of 40 gives 40. The old entries are not carried over, so call
    /// it before filling. The result may be longer than count and hold stale offsets at its end,
    /// which is why the count goes on to Tables separately.
    /// </summary>
    private static T[] Room<T>(ref T[] list, int count)
    {
        if (list.Length < count)
        {
            list = new T[Math.Max(count, list.Length * 2)];
        }
        return list;
    }

    /// <summary>A vector of the first <paramref name="count"/> tables of a reused list.</summary>
    private static VectorOffset Tables<T>(FlatBufferBuilder b, Offset<T>[] tables, int count) where T : struct
    {
        b.StartVector(4, count, 4);
        // The builder grows towards the front, so the last entry goes in first and the reader
        // finds them in list order. A count of 0 still gives a vector, an empty one, which differs
        // from a default offset that leaves the field out.
        for (var i = count - 1; i >= 0; i--)
        {
            b.AddOffset(tables[i].Value);
        }
        return b.EndVector();
    }

    /// <summary>
    /// Closes the buffer and returns its used part. The data sits at the end of the array, from
    /// Position on and Offset bytes long; nothing is copied.
    /// </summary>
    private ArraySegment<byte> Done(Offset<ServerData> root)
    {
        m_builder.Finish(root.Value);
        return m_builder.DataBuffer.ToArraySegment(m_builder.DataBuffer.Position, m_builder.Offset);
    }

    /// <summary>
    /// Returns the ping's own timestamp beside the server's clock, so the sender can match the
    /// answer to its ping.
    /// </summary>
    public ArraySegment<byte> Pong(double pingTimestamp, double clock)
    {
        m_builder.Clear();
        var pong = FlatBuffers.Pong.CreatePong(m_builder, pingTimestamp, clock);
        ServerData.StartServerData(m_builder);
        ServerData.AddPong(m_builder, pong);
        return Done(ServerData.EndServerData(m_builder));
    }

    /// <summary>Everything a client needs to begin: its id and team, its equipment, the match end, all players, rings.</summary>
    public ArraySegment<byte> Handshake(LocalMatch match, Combatant seat)
    {
        var b = m_builder;
        b.Clear();
        var players = Room(ref m_players, match.Seats.Count);
        for (var i = 0; i < match.Seats.Count; i++)
        {
            // The status cause is fixed to Respawn, so each player goes with its current health
            // and armour even when nothing is pending for it; actions belong to ticks and are left
            // out.
            players[i] = Player(b, match.Seats[i], profile: true, spawn: true, status: ActionType.Respawn, actions: false);
        }
        var allPlayers = Tables(b, players, match.Seats.Count);
        var teams = Teams(b, match);
        // Duration and respawn time come from the match's own options, which can differ by match
        // type; the other times come from the server's options.
        var cooldowns = ServerHandshake.CreateCooldownDurationsVector(b, new[]
        {
            CooldownData.CreateCooldownData(b, (float)m_options.FireIntervalSeconds, ActionType.Shoot),
            CooldownData.CreateCooldownData(b, (float)m_options.ReloadSeconds, ActionType.Reload),
            CooldownData.CreateCooldownData(b, (float)m_options.CoverCooldownSeconds, ActionType.CoverIn),
            CooldownData.CreateCooldownData(b, (float)m_options.MaxCoverSeconds, ActionType.CoverTimeOut),
            CooldownData.CreateCooldownData(b, (float)match.Options.DurationSeconds, ActionType.Match),
            CooldownData.CreateCooldownData(b, (float)match.Options.RespawnSeconds, ActionType.Respawn),
            CooldownData.CreateCooldownData(b, (float)m_options.RelocateSeconds, ActionType.RelocateEnd),
        });
        // The whole ring goes out once here; afterwards Personal sends only HalfSize steps at a
        // time, from the index the seat asks to have refilled.
        var idle = Idle(b, seat.Sway, 0, SwaySteps.RingSize);
        var recoil = Recoil(b, seat.Sway, 0, SwaySteps.RingSize);
        var weapon = WeaponStats.CreateWeaponStats(b, m_options.MaxAmmo, m_options.BodyDamage, m_options.ScopeStepCount, m_options.BodyDamage, m_options.HeadDamage);
        var binoculars = BinocularStats.CreateBinocularStats(b, m_options.BinocularsStepCount);
        var equipment = EquipmentStats.CreateEquipmentStats(b, weapon, binoculars);
        var consumables = ConsumableStats.CreateConsumableStats(b, ConsumableStats.CreateAidKitsVector(b, AidKits(b, seat)));
        // the standing objects only: a killed one is shown when it stands up again
        var objects = SpecialObjects(b, match, handshake: true);
        var handshake = ServerHandshake.CreateServerHandshake(b, seat.Id, seat.Team, match.EndsAt, seat.RelocatesLeft, allPlayers, teams,
            default, cooldowns, idle, recoil, equipment, consumables, match.Options.RespawnCost, objects);
        ServerData.StartServerData(b);
        ServerData.AddHandshake(b, handshake);
        return Done(ServerData.EndServerData(b));
    }

    /// <summary>The seat's aid-kit slots up to the last one it carries, in slot order (an empty slot in between goes as 0 kits).</summary>
    private static Offset<AidKitStats>[] AidKits(FlatBufferBuilder b, Combatant seat)
    {
        // With rules in slots 0 and 2 only, last is 2 and three entries are built, the middle one
        // all zeros, so an entry's index stays its slot number. With no rule at all, last is -1
        // and the vector is empty.
        var last = Array.FindLastIndex(seat.AidKitRules, r => r != null);
        var kits = new Offset<AidKitStats>[last + 1];
        for (var i = 0; i <= last; i++)
        {
            var rule = seat.AidKitRules[i];
            kits[i] = AidKitStats.CreateAidKitStats(b, rule != null ? seat.AidKits[i] : 0, rule?.InstantHealth ?? 0, rule?.OvertimeHealth ?? 0,
                rule?.HealSeconds ?? 0, rule?.Id ?? 0);
        }
        return kits;
    }

    /// <summary>
    /// The match state that changed since the last tick, as a nested buffer; built once a tick and shared by every
    /// seat that has nothing personal pending. Without <paramref name="actions"/> the players' actions are left out
    /// (for a tick whose state would not fit in a message otherwise).
    /// </summary>
    public ArraySegment<byte> CommonState(LocalMatch match, bool actions = true)
    {
        // A second call in the same tick, to drop the actions, overwrites the segment the first
        // one returned.
        var b = m_common;
        b.Clear();
        var players = Room(ref m_players, match.Seats.Count);
        var count = 0;
        foreach (var seat in match.Seats)
        {
            // Without actions, a seat with no profile, spawn or status pending is skipped
            // entirely, its pending aim included; a seat that is kept still sends its aim.
            if (seat.HasRecord && (actions || seat.ProfilePending || seat.SpawnPending || seat.StatusCause != null))
            {
                players[count++] = Player(b, seat, seat.ProfilePending, seat.SpawnPending, seat.StatusCause, actions);
            }
        }
        // Written even when no seat changed, as an empty vector, whereas events, teams and objects
        // are absent when they have nothing to say.
        var playerVector = Tables(b, players, count);
        var stream = default(VectorOffset);
        if (match.Events.Count > 0)
        {
            var events = Room(ref m_events, match.Events.Count);
            for (var i = 0; i < match.Events.Count; i++)
            {
                var (attacker, target, type) = match.Events[i];
                events[i] = EventInfo.CreateEventInfo(b, attacker, target, type);
            }
            stream = Tables(b, events, match.Events.Count);
        }
        var teams = match.TeamStatsPending ? Teams(b, match) : default;
        var objects = SpecialObjects(b, match, handshake: false);
        // Finished as a root of its own, since State embeds these bytes as a vector that the
        // client opens as a separate buffer.
        b.Finish(CommonData.CreateCommonData(b, ActionType.None, playerVector, stream, teams, objects).Value);
        return b.DataBuffer.ToArraySegment(b.DataBuffer.Position, b.Offset);
    }

    /// <summary>
    /// The seasonal objects a message carries: for the handshake every standing one with its place and health, for the
    /// common state those whose place (they stood up) or health changed since the last tick. None: no vector.
    /// </summary>
    private VectorOffset SpecialObjects(FlatBufferBuilder b, LocalMatch match, bool handshake)
    {
        var objects = Room(ref m_objects, match.SpecialObjects.Count);
        var count = 0;
        foreach (var obj in match.SpecialObjects)
        {
            // The two cases use different tests: a newcomer needs every standing object whether or
            // not it changed, while a tick needs the changed ones even when their health has
            // reached 0.
            if (handshake ? !obj.Standing : !obj.HasRecord)
            {
                continue;
            }
            var spawn = default(Offset<PlayerSpawn>);
            // Built ahead of the object's own table. An object that was only hit sends no place,
            // just its status.
            if (handshake || obj.SpawnPending)
            {
                var position = Floats(b, obj.Position);
                var rotation = Floats(b, 0, obj.Heading, 0);
                PlayerSpawn.StartPlayerSpawn(b);
                PlayerSpawn.AddPosition(b, position);
                PlayerSpawn.AddRotation(b, rotation);
                spawn = PlayerSpawn.EndPlayerSpawn(b);
            }
            var status = default(Offset<PlayerStatus>);
            // In a tick a null StatusCause means the health did not change, and the status is left
            // out.
            if ((handshake ? ActionType.Respawn : obj.StatusCause) is { } cause)
            {
                PlayerStatus.StartPlayerStatus(b);
                // Integer is a struct stored inline, so it must be created right where it is
                // added, inside the open table. It also lets a health of 0 be told from no health
                // sent, since FlatBuffers omits a plain number equal to its default.
                PlayerStatus.AddHealth(b, Integer.CreateInteger(b, obj.Health));
                PlayerStatus.AddCause(b, cause);
                status = PlayerStatus.EndPlayerStatus(b);
            }
            objects[count++] = SpecialObjectData.CreateSpecialObjectData(b, obj.Id, spawn, status, obj.Rule.Type);
        }
        return count > 0 ? Tables(b, objects, count) : default;
    }

    /// <summary>One server message: the common state (when given) and the seat's personal data (when pending or at the end).</summary>
    public ArraySegment<byte> State(ArraySegment<byte> common, Combatant? personal, bool? winner, SeatRewards? rewards = null)
    {
        // Winner and rewards count only together with personal; for a seat passed as null they are
        // ignored. An empty common segment leaves that part out.
        var b = m_builder;
        b.Clear();
        var personalOffset = default(Offset<PersonalData>);
        if (personal != null)
        {
            personalOffset = Personal(b, personal, winner, rewards);
        }
        // Copies the common bytes into this message. Like the personal data, this has to be done
        // before the ServerData table is opened.
        var commonOffset = common.Count > 0 ? ServerData.CreateCommonDataVectorBlock(b, common) : default;
        ServerData.StartServerData(b);
        if (common.Count > 0)
        {
            ServerData.AddCommonData(b, commonOffset);
        }
        if (personal != null)
        {
            ServerData.AddPersonalData(b, personalOffset);
        }
        return Done(ServerData.EndServerData(b));
    }

    /// <summary>
    /// Works in two passes: first every pending list becomes a vector or table and leaves its
    /// offset in a local, then the PersonalData table is opened and the offsets are added. Each
    /// condition appears in both passes and must stay the same in both. A non-null winner means the
    /// match is over and adds the rewards.
    /// </summary>
    private Offset<PersonalData> Personal(FlatBufferBuilder b, Combatant seat, bool? winner, SeatRewards? earned)
    {
        // The refill value is the index of the first step to send, and null means none is due;
        // index 0 is therefore a valid refill.
        var recoil = seat.RecoilRefill is { } recoilFirst ? Recoil(b, seat.Sway, recoilFirst, SwaySteps.HalfSize) : default;
        var idle = seat.IdleRefill is { } idleFirst ? Idle(b, seat.Sway, idleFirst, SwaySteps.HalfSize) : default;
        var kills = seat.KillEvents.Count > 0 ? Longs(b, seat.KillEvents) : default;
        var shots = seat.ShotEvents.Count > 0 ? Longs(b, seat.ShotEvents) : default;
        var marks = default(Offset<Marks>);
        var hasMarks = seat.Marked.Count > 0 || seat.MarkProgresses.Count > 0;
        if (hasMarks)
        {
            // Marks and progresses are independent: when only one list has entries, the other
            // stays a default offset and is absent from the Marks table.
            var markList = default(VectorOffset);
            if (seat.Marked.Count > 0)
            {
                var list = Room(ref m_marks, seat.Marked.Count);
                for (var i = 0; i < seat.Marked.Count; i++)
                {
                    list[i] = Mark.CreateMark(b, seat.Marked[i]);
                }
                markList = Tables(b, list, seat.Marked.Count);
            }
            var progressList = default(VectorOffset);
            if (seat.MarkProgresses.Count > 0)
            {
                var list = Room(ref m_progresses, seat.MarkProgresses.Count);
                for (var i = 0; i < seat.MarkProgresses.Count; i++)
                {
                    var (id, progress) = seat.MarkProgresses[i];
                    list[i] = MarkProgress.CreateMarkProgress(b, id, progress);
                }
                progressList = Tables(b, list, seat.MarkProgresses.Count);
            }
            marks = Marks.CreateMarks(b, markList, progressList);
        }
        var glinters = default(VectorOffset);
        if (seat.Glinters.Count > 0)
        {
            // Plain numbers go straight into the vector, last first; Tables serves only offsets.
            b.StartVector(4, seat.Glinters.Count, 4);
            for (var i = seat.Glinters.Count - 1; i >= 0; i--)
            {
                b.AddInt(seat.Glinters[i]);
            }
            glinters = b.EndVector();
        }
        var attackers = default(VectorOffset);
        if (seat.Attackers.Count > 0)
        {
            var list = Room(ref m_attackers, seat.Attackers.Count);
            for (var i = 0; i < seat.Attackers.Count; i++)
            {
                var (position, seconds) = seat.Attackers[i];
                // The position is an argument, so its table is complete before CreateAttackerData
                // opens the attacker's.
                list[i] = AttackerData.CreateAttackerData(b, Floats(b, position), seconds);
            }
            attackers = Tables(b, list, seat.Attackers.Count);
        }
        var injuries = default(VectorOffset);
        if (seat.Injuries.Count > 0)
        {
            b.StartVector(4, seat.Injuries.Count, 4);
            for (var i = seat.Injuries.Count - 1; i >= 0; i--)
            {
                b.AddInt(seat.Injuries[i]);
            }
            injuries = b.EndVector();
        }
        var boosts = default(VectorOffset);
        if (seat.BoostReports.Count > 0)
        {
            var list = Room(ref m_boosts, seat.BoostReports.Count);
            for (var i = 0; i < seat.BoostReports.Count; i++)
            {
                var (type, power, activated) = seat.BoostReports[i];
                // The seat's tuple has the type first, but this call takes the power first.
                list[i] = BoostData.CreateBoostData(b, power, type, activated);
            }
            boosts = Tables(b, list, seat.BoostReports.Count);
        }
        var objectKills = default(VectorOffset);
        if (seat.SpecialObjectKillEvents.Count > 0)
        {
            b.StartVector(4, seat.SpecialObjectKillEvents.Count, 4);
            for (var i = seat.SpecialObjectKillEvents.Count - 1; i >= 0; i--)
            {
                b.AddInt(seat.SpecialObjectKillEvents[i]);
            }
            objectKills = b.EndVector();
        }
        // the kills by object type go with the rewards only when the match had any, as the event currency reads them
        var killsByType = winner != null && Array.Exists(seat.SpecialObjectKills, k => k > 0)
            ? MatchRewards.CreateSpecialObjectKillsVector(b, seat.SpecialObjectKills)
            : default;
        // Rewards the caller has already worked out take precedence; otherwise the server's reward
        // rules compute them from the seat. Either way a result exists whenever winner is set, for
        // a lost match too, which lets the second pass test winner alone.
        var rewards = winner is { } won && (earned ?? m_options.Rewards.For(seat)) is { } r
            ? MatchRewards.CreateMatchRewards(b, base_gold: r.Gold, base_diamond: r.Diamond, base_xp: r.Xp, winner: won, special_object_killsOffset: killsByType,
                medal_bonus_xp: r.MedalXp, medal_bonus_gold: r.MedalGold, medal_bonus_diamond: r.MedalDiamond,
                location_bonus_xp: r.LocationXp, location_bonus_gold: r.LocationGold, location_bonus_diamond: r.LocationDiamond,
                bot_kills: seat.BotKills)
            : default;
        var limits = seat.LimitsPending
            ? RotationLimits.CreateRotationLimits(b, Floats(b, m_options.CameraLimitMax), Floats(b, m_options.CameraLimitMin))
            : default;
        // From here until EndPersonalData only finished offsets and inline structs may be added;
        // starting a string, vector or table in between makes the builder throw.
        PersonalData.StartPersonalData(b);
        if (seat.LimitsPending)
        {
            PersonalData.AddCamLimits(b, limits);
        }
        if (seat.RecoilRefill != null)
        {
            PersonalData.AddNextRecoilSteps(b, recoil);
        }
        if (seat.IdleRefill != null)
        {
            PersonalData.AddNextIdleSteps(b, idle);
        }
        if (seat.KillEvents.Count > 0)
        {
            PersonalData.AddKillEvents(b, kills);
        }
        if (seat.ShotEvents.Count > 0)
        {
            PersonalData.AddShotEvents(b, shots);
        }
        if (hasMarks)
        {
            PersonalData.AddMarkedEnemies(b, marks);
        }
        if (seat.MarkingDurationPending)
        {
            // Float is an inline struct, created here and not in the first pass, because a struct
            // must be written directly at its field.
            PersonalData.AddMarkingDuration(b, Float.CreateFloat(b, (float)m_options.MarkingSeconds));
        }
        // Zero stands for no mark events, so the field is sent only when some bit is set.
        if (seat.MarkEvents != 0)
        {
            PersonalData.AddMarkEvents(b, Long.CreateLong(b, seat.MarkEvents));
        }
        if (seat.Glinters.Count > 0)
        {
            PersonalData.AddGlinters(b, glinters);
        }
        if (seat.Attackers.Count > 0)
        {
            PersonalData.AddAttackers(b, attackers);
        }
        if (seat.BoostReports.Count > 0)
        {
            PersonalData.AddTriggeredBoosts(b, boosts);
        }
        if (seat.Injuries.Count > 0)
        {
            PersonalData.AddInjuries(b, injuries);
        }
        if (seat.SpecialObjectKillEvents.Count > 0)
        {
            PersonalData.AddSpecialObjectKillEvents(b, objectKills);
        }
        if (winner != null)
        {
            PersonalData.AddMatchRewards(b, rewards);
        }
        return PersonalData.EndPersonalData(b);
    }

    /// <summary>A vector of 64-bit event fields (kills, shots), as the personal data carries them.</summary>
    private static VectorOffset Longs(FlatBufferBuilder b, List<long> values)
    {
        // The elements are 8 bytes wide and aligned to 8, unlike the 4-byte offsets and ints
        // elsewhere.
        b.StartVector(8, values.Count, 8);
        for (var i = values.Count - 1; i >= 0; i--)
        {
            b.AddLong(values[i]);
        }
        return b.EndVector();
    }

    /// <summary>
    /// Packs count steps of the seat's idle sway, starting at first. The index does not wrap, so
    /// first + count must stay within the ring: 0 with RingSize for the handshake, the refill index
    /// with HalfSize for a tick.
    /// </summary>
    private Offset<IdleDataHolder> Idle(FlatBufferBuilder b, SwaySteps sway, int first, int count)
    {
        var steps = Room(ref m_idle, count);
        for (var i = 0; i < count; i++)
        {
            var s = sway.Idle[first + i];
            steps[i] = IdleData.CreateIdleData(b, s.StartAngle, s.TargetAngle, s.StartRadius, s.TargetRadius, s.ProgressCoefficient);
        }
        return IdleDataHolder.CreateIdleDataHolder(b, Tables(b, steps, count));
    }

    private Offset<RecoilDataHolder> Recoil(FlatBufferBuilder b, SwaySteps sway, int first, int count)
    {
        var steps = Room(ref m_recoil, count);
        for (var i = 0; i < count; i++)
        {
            var s = sway.Recoil[first + i];
            // Vertical goes into x with its sign turned and horizontal into y: a step of 0.5 up
            // and -0.3 sideways becomes (-0.5, -0.3, 0). This matches the server's angles, where x
            // is the pitch, positive looking down, and y the yaw.
            var target = Floats(b, -s.Vertical, s.Horizontal, 0);
            steps[i] = RecoilData.CreateRecoilData(b, target, s.ProgressCoefficient);
        }
        return RecoilDataHolder.CreateRecoilDataHolder(b, Tables(b, steps, count));
    }

    /// <summary>
    /// Writes the components last to first so they read back as x, y, z. It makes a vector and a
    /// table, so it must run before the caller opens its own table.
    /// </summary>
    private static Offset<FloatArray> Floats(FlatBufferBuilder b, float x, float y, float z)
    {
        FloatArray.StartDataVector(b, 3);
        b.AddFloat(z);
        b.AddFloat(y);
        b.AddFloat(x);
        return FloatArray.CreateFloatArray(b, b.EndVector());
    }

    /// <summary>
    /// Keeps all four components, W last when read, as the character colour needs its alpha.
    /// </summary>
    private static Offset<FloatArray> Floats(FlatBufferBuilder b, Vector4 v)
    {
        FloatArray.StartDataVector(b, 4);
        b.AddFloat(v.W);
        b.AddFloat(v.Z);
        b.AddFloat(v.Y);
        b.AddFloat(v.X);
        return FloatArray.CreateFloatArray(b, b.EndVector());
    }

    private static Offset<FloatArray> Floats(FlatBufferBuilder b, Vector3 v) => Floats(b, v.X, v.Y, v.Z);

    private static Offset<FloatArray> Floats(FlatBufferBuilder b, Vector2 v)
    {
        FloatArray.StartDataVector(b, 2);
        b.AddFloat(v.Y);
        b.AddFloat(v.X);
        return FloatArray.CreateFloatArray(b, b.EndVector());
    }


    /// <summary>
    /// Builds one player's record for both the handshake and the tick. The flags choose the
    /// optional parts, and a null status leaves the status out; id and side are always sent, and
    /// the aim goes whenever the seat has one pending, whatever the flags say.
    /// </summary>
    private Offset<PlayerData> Player(FlatBufferBuilder b, Combatant seat, bool profile, bool spawn, ActionType? status, bool actions)
    {
        var profileOffset = default(Offset<PlayerProfile>);
        if (profile)
        {
            // Strings are written into the buffer too, so they come before the profile table.
            var name = b.CreateString(seat.Name);
            var skin = b.CreateString(seat.Nation);
            var profileId = b.CreateString(seat.ProfileId);
            var items = seat.Items;
            profileOffset = PlayerProfile.CreatePlayerProfile(b, name, items.Weapon, items.Armor, items.Helmet, skin, items.Camouflage, 0, 1, seat.IsBot, default, profileId);
        }
        var spawnOffset = default(Offset<PlayerSpawn>);
        if (spawn)
        {
            var position = Floats(b, seat.Position);
            var arm = Floats(b, SpawnPoints.ArmOffset);
            var rotation = Floats(b, seat.Rotation);
            var colorOffset = Floats(b, SpawnPoints.Color(seat.Team));
            PlayerSpawn.StartPlayerSpawn(b);
            PlayerSpawn.AddPosition(b, position);
            PlayerSpawn.AddArmOffset(b, arm);
            PlayerSpawn.AddRotation(b, rotation);
            PlayerSpawn.AddPosture(b, seat.Posture);
            PlayerSpawn.AddCharacterColor(b, colorOffset);
            spawnOffset = PlayerSpawn.EndPlayerSpawn(b);
        }
        var statusOffset = default(Offset<PlayerStatus>);
        if (status is { } cause)
        {
            // a report of the maxima (after a boost opened or closed) says them, its values follow in the next
            var maxima = cause == ActionType.None && seat.MaximaPending;
            // Maxima replace the current values only under the cause None. A status with any other
            // cause, such as the handshake's Respawn, sends current health and armour even while
            // MaximaPending is set.
            PlayerStatus.StartPlayerStatus(b);
            PlayerStatus.AddHealth(b, Integer.CreateInteger(b, maxima ? seat.MaxHealth : seat.Health));
            PlayerStatus.AddBodyArmor(b, Integer.CreateInteger(b, maxima ? seat.MaxBodyArmor : seat.BodyArmor));
            PlayerStatus.AddHeadArmor(b, Integer.CreateInteger(b, maxima ? seat.MaxHeadArmor : seat.HeadArmor));
            PlayerStatus.AddCause(b, cause);
            statusOffset = PlayerStatus.EndPlayerStatus(b);
        }
        var actionsOffset = default(Offset<BaselineActions>);
        if (actions && seat.Actions.Count > 0)
        {
            BaselineActions.StartActionsVector(b, seat.Actions.Count);
            // Back to front again, so that the client reads the actions in the order the seat
            // recorded them.
            for (var i = seat.Actions.Count - 1; i >= 0; i--)
            {
                b.AddSbyte((sbyte)seat.Actions[i]);
            }
            actionsOffset = BaselineActions.CreateBaselineActions(b, b.EndVector());
        }
        var aimOffset = seat.AimPending ? Utils.ToFloatArray(b, seat.Aim) : default;
        PlayerData.StartPlayerData(b);
        PlayerData.AddId(b, seat.Id);
        if (seat.AimPending)
        {
            PlayerData.AddRotation(b, aimOffset);
        }
        PlayerData.AddSide(b, seat.Team);
        if (profile)
        {
            PlayerData.AddProfile(b, profileOffset);
            PlayerData.AddMuzzleSize(b, Float.CreateFloat(b, m_options.MuzzleSize));
        }
        if (spawn)
        {
            PlayerData.AddSpawn(b, spawnOffset);
        }
        if (status != null)
        {
            PlayerData.AddStatus(b, statusOffset);
        }
        // An offset is 0 only if nothing was built, so this covers both reasons for leaving the
        // actions out: the flag and an empty list.
        if (actionsOffset.Value != 0)
        {
            PlayerData.AddBaselineActions(b, actionsOffset);
        }
        return PlayerData.EndPlayerData(b);
    }

    /// <summary>
    /// Builds both teams' score tables, red first. Every member is listed with running totals, not
    /// changes, so a client that missed an earlier message is right again after the next one.
    /// </summary>
    private VectorOffset Teams(FlatBufferBuilder b, LocalMatch match)
    {
        var teams = m_teams;
        for (var t = 0; t < 2; t++)
        {
            var team = t == 0 ? TeamType.Red : TeamType.Blue;
            // Members are counted first because Room needs the size before filling and Tables
            // needs the exact length; a team without members gets an empty list.
            var members = 0;
            foreach (var seat in match.Seats)
            {
                members += seat.Team == team ? 1 : 0;
            }
            var scores = Room(ref m_scores, members);
            var at = 0;
            foreach (var s in match.Seats)
            {
                if (s.Team != team)
                {
                    continue;
                }
                PlayerScore.StartPlayerScore(b);
                PlayerScore.AddId(b, s.Id);
                // The Integer wrapper keeps a score or count of 0 in the message instead of
                // letting it drop out as a default.
                PlayerScore.AddScore(b, Integer.CreateInteger(b, s.Score));
                PlayerScore.AddKill(b, Integer.CreateInteger(b, s.Kills));
                PlayerScore.AddDeath(b, Integer.CreateInteger(b, s.Deaths));
                PlayerScore.AddSpottings(b, Integer.CreateInteger(b, s.Spottings));
                PlayerScore.AddAssist(b, Integer.CreateInteger(b, s.Assists));
                PlayerScore.AddHeadshots(b, Integer.CreateInteger(b, s.HeadKills));
                scores[at++] = PlayerScore.EndPlayerScore(b);
            }
            // Tables writes this team's rows into the buffer here, which frees m_scores for the
            // other team's pass.
            teams[t] = TeamStats.CreateTeamStats(b, team, Tables(b, scores, members));
        }
        return Tables(b, teams, teams.Length);
    }
}
