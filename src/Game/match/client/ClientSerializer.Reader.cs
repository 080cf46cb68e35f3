/*
 * Reads a FlatBuffers message from the server and turns its parts into calls on the match client
 * and the idle, recoil and reward data. DeserializeServerData bounds the bytes, then applies pong,
 * asset stream, handshake, common data and personal data in that order, skipping absent parts.
 * Handshake and common data share the readers for players, special objects and team statistics.
 * The byte holders, the copy buffer and the statistics array are reused between messages, so a
 * call must finish before the next begins.
 */
using System.Buffers.Binary;
using Engine;
using Fennick.DataTransfer;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>Takes every server message apart in a fixed order and hands each part to the match client.</summary>
public partial class ClientSerializer
{
    [SerializeField] private IdleData m_PlayerIdleSteps;
    [SerializeField] private RecoilData m_PlayerRecoilSteps;
    [SerializeField] private MatchRewardsData m_MatchRewards;

    /// <summary>
    /// One server message. A damaged one throws <see cref="ArgumentOutOfRangeException"/>; what was applied
    /// before the damage stays.
    /// </summary>
    public void DeserializeServerData(ArraySegment<byte> receivedData)
    {
        // Read in place: the transport lends its buffer until the next poll, and nothing here keeps a table past the
        // call. The reader must see no byte outside the message: one that starts inside a larger array is copied to
        // the start of a buffer kept for it.
        var data = FB.ServerData.GetRootAsServerData(Bounded(receivedData));
        if (data.Pong is { } pong && m_Pong != null)
            m_Pong.DeserializePong(pong);
        if (data.AssetStream is { } stream)
            Client.OnAssetStream(stream);
        // Applied before the common and personal parts, so a message carrying all of them sets up
        // the match before it changes it.
        if (data.Handshake is { } handshake)
            DeserializeHandshake(handshake);
        // the nested table at its offset, its reads ending where its bytes end
        if (data.GetCommonDataBytes() is { Count: > 0 } common)
            DeserializeCommonData(FB.CommonData.GetRootAsCommonData(m_CommonBytes.Set(common.Array!, common.Offset, common.Offset + common.Count)));
        if (data.PersonalData is { } personal)
            DeserializePersonalData(personal);
    }

    public void DeserializeServerData(byte[] receivedData) => DeserializeServerData(new ArraySegment<byte>(receivedData));

    private readonly MessageBytes m_MessageBytes = new();
    /// <summary>
    /// The common part has a holder of its own because the outer message is still being read after
    /// it: PersonalData comes next.
    /// </summary>
    private readonly MessageBytes m_CommonBytes = new();
    private byte[] m_Copy = [];
    private FB.TeamStats[] m_TeamStats = [];

    private ByteBuffer Bounded(ArraySegment<byte> received)
    {
        // A message at the start of its array needs no copy; the count alone marks where reading
        // must stop.
        if (received.Array is { } array && received.Offset == 0)
            return m_MessageBytes.Set(array, 0, received.Count);
        // Grows to at least double and never shrinks: 300 bytes give 300, a following 400 give
        // 600. A later message of 500 leaves old bytes behind it, which is why the count is passed
        // on below.
        if (m_Copy.Length < received.Count)
            m_Copy = new byte[Math.Max(received.Count, m_Copy.Length * 2)];
        received.AsSpan().CopyTo(m_Copy);
        return m_MessageBytes.Set(m_Copy, 0, received.Count);
    }

    /// <summary>
    /// Looked up on first use and kept; without a client on the same object every part that needs
    /// one fails here.
    /// </summary>
    private GameClient Client => m_Client ??= GetComponent<GameClient>()
        ?? throw new InvalidOperationException($"{nameof(ClientSerializer)} has no match client beside it");

    /// <summary>
    /// The full state at connection. Own id and team go out before the player list, so the client
    /// knows them when the players arrive. A missing required part throws midway, and the calls
    /// made before it stand.
    /// </summary>
    public void DeserializeHandshake(FB.ServerHandshake handshake)
    {
        GameClient client = Client;
        client.OnPersonalId(handshake.PersonalId);
        client.OnPersonalTeam(handshake.Side);
        client.OnEquipmentStats(handshake.Equipment ?? throw Missing("Equipment"));
        client.OnMatchTime(handshake.MatchTime);
        client.OnRelocateAmount(handshake.Relocates);
        // An absent vector has length zero, so inside the loop the element is present and the
        // null-forgiving read holds. The flag tells OnPlayerSpawn that this is the initial state.
        for (int i = 0; i < handshake.AllPlayersLength; i++)
            DeserializePlayer(handshake.AllPlayers(i)!.Value, true);
        // An empty list counts as not sent, so the client is not handed statistics for zero teams.
        if (handshake.TeamStatsLength > 0)
            client.OnStats(TeamStats(handshake, handshake.ByteBuffer, handshake.TeamStatsLength, static (h, i) => h.TeamStats(i)));
        for (int i = 0; i < handshake.CooldownDurationsLength; i++)
        {
            FB.CooldownData cooldown = handshake.CooldownDurations(i)!.Value;
            client.OnCooldownDuration(cooldown.Type, cooldown.Timer);
        }
        if (handshake.MarkedEnemies is { } marks)
        {
            for (int i = 0; i < marks.MarkListLength; i++)
                client.OnMark(marks.MarkList(i)!.Value.PlayerId);
        }
        // Reset even when no consumables follow, so nothing from an earlier handshake remains.
        client.ResetAidKitStats();
        if (handshake.Consumables is { } consumables)
            client.OnAidKitStats(consumables);
        // Both holders are fetched before either is applied: if the recoil steps are missing, the
        // idle steps stay untouched too.
        FB.IdleDataHolder idle = handshake.FirstIdleSteps ?? throw Missing("FirstIdleSteps");
        FB.RecoilDataHolder recoil = handshake.FirstRecoilSteps ?? throw Missing("FirstRecoilSteps");
        // True marks the first steps from the handshake; the later ones in personal data pass
        // false.
        m_PlayerIdleSteps?.Deserialize(idle, true);
        m_PlayerRecoilSteps?.Deserialize(recoil, true);
        client.SetRespawnCost(handshake.RespawnCost);
        for (int i = 0; i < handshake.SpecialObjectsLength; i++)
            DeserializeSpecialObject(handshake.SpecialObjects(i)!.Value);
    }

    /// <summary>
    /// Changes to the match: players first, then the server action, events, team statistics and
    /// special objects. An event can therefore refer to a player first received in the same
    /// message.
    /// </summary>
    public void DeserializeCommonData(FB.CommonData commonData)
    {
        GameClient client = Client;
        for (int i = 0; i < commonData.PlayerEventsLength; i++)
            DeserializePlayer(commonData.PlayerEvents(i)!.Value, false);
        if (commonData.ServerAction != FB.ActionType.None)
            client.OnServerAction(commonData.ServerAction);
        for (int i = 0; i < commonData.EventStreamLength; i++)
        {
            FB.EventInfo info = commonData.EventStream(i)!.Value;
            client.OnMatchEvent(info.AttackerId, info.TargetId, info.Type);
        }
        if (commonData.TeamStatsLength > 0)
            client.OnStats(TeamStats(commonData, commonData.ByteBuffer, commonData.TeamStatsLength, static (c, i) => c.TeamStats(i)));
        for (int i = 0; i < commonData.SpecialObjectsLength; i++)
            DeserializeSpecialObject(commonData.SpecialObjects(i)!.Value);
    }

    public void DeserializePersonalData(FB.PersonalData personalData)
    {
        GameClient client = Client;
        if (personalData.CamLimits is { } limits)
        {
            const string where = nameof(ClientSerializer) + "::" + nameof(DeserializePersonalData);
            // The single & runs both checks even if the first fails, so each limit is examined;
            // the client gets the pair only when both are usable.
            if (ServerVectors.TryVector2(limits.Max, "CamLimits.Max", where, out var max)
                & ServerVectors.TryVector2(limits.Min, "CamLimits.Min", where, out var min))
                client.OnRotationLimits(max, min);
        }
        if (personalData.NextRecoilSteps is { } recoil)
            m_PlayerRecoilSteps?.Deserialize(recoil, false);
        if (personalData.NextIdleSteps is { } idle)
            m_PlayerIdleSteps?.Deserialize(idle, false);
        // Each vector of numbers is read in place and checked whole first, so a damaged one applies none of its elements.
        ReadOnlySpan<byte> shots = personalData.GetShotEventsSpan();
        // The span holds raw bytes, so the index moves by 8 per value: 24 bytes give reads at 0, 8
        // and 16. The explicit little-endian read matches the FlatBuffers format on any machine.
        for (int i = 0; i < shots.Length; i += sizeof(long))
            client.OnScoreEvent(BinaryPrimitives.ReadInt64LittleEndian(shots[i..]));
        // A single optional value, not a vector. It goes to the same handler as shots and kills,
        // between the two.
        if (personalData.MarkEvents is { } markEvents)
            client.OnScoreEvent(markEvents.L);
        ReadOnlySpan<byte> kills = personalData.GetKillEventsSpan();
        for (int i = 0; i < kills.Length; i += sizeof(long))
            client.OnScoreEvent(BinaryPrimitives.ReadInt64LittleEndian(kills[i..]));
        ReadOnlySpan<byte> objectKills = personalData.GetSpecialObjectKillEventsSpan();
        // These are 32-bit values, so the step is 4 bytes; reading them like the kills above would
        // join two into one.
        for (int i = 0; i < objectKills.Length; i += sizeof(int))
            client.OnSpecialObjectKillEvent(BinaryPrimitives.ReadInt32LittleEndian(objectKills[i..]));
        for (int i = 0; i < personalData.AttackersLength; i++)
            client.OnAttacker(personalData.Attackers(i)!.Value);
        for (int i = 0; i < personalData.TriggeredBoostsLength; i++)
            client.OnTriggeredBooster(personalData.TriggeredBoosts(i)!.Value);
        if (personalData.MarkedEnemies is { } marks)
        {
            // Progress goes out before the marks, so for an enemy in both lists OnMark is the last
            // call.
            for (int i = 0; i < marks.MarkProgressesLength; i++)
            {
                FB.MarkProgress progress = marks.MarkProgresses(i)!.Value;
                client.OnMarkProgress(progress.PlayerId, progress.Progress);
            }
            for (int i = 0; i < marks.MarkListLength; i++)
                client.OnMark(marks.MarkList(i)!.Value.PlayerId);
        }
        ReadOnlySpan<byte> injuries = personalData.GetInjuriesSpan();
        for (int i = 0; i < injuries.Length; i += sizeof(int))
            client.OnInjury(BinaryPrimitives.ReadInt32LittleEndian(injuries[i..]));
        ReadOnlySpan<byte> glinters = personalData.GetGlintersSpan();
        for (int i = 0; i < glinters.Length; i += sizeof(int))
            client.OnPlayerGlint(BinaryPrimitives.ReadInt32LittleEndian(glinters[i..]));
        if (personalData.MatchRewards is { } rewards)
            m_MatchRewards?.Deserialize(rewards);
    }

    /// <summary>
    /// Everything but the id is optional, and an absent part makes no call, leaving what the client
    /// already holds. OnPlayerReceived comes first, so the client has met the id before any detail
    /// about it arrives; spawn likewise precedes status.
    /// </summary>
    public void DeserializePlayer(FB.PlayerData player, bool handshake)
    {
        GameClient client = Client;
        int id = player.Id;
        client.OnPlayerReceived(id);
        // None is the value read when no side was sent, so it is not passed on as a team.
        if (player.Side != FB.TeamType.None)
            client.OnPlayerSide(id, player.Side);
        if (player.Profile is { } profile)
            DeserializePlayerProfile(profile, id);
        if (player.Spawn is { } spawn)
            client.OnPlayerSpawn(id, spawn, handshake);
        if (player.Status is { } status)
            DeserializePlayerStatus(status, id);
        if (player.MuzzleSize is { } muzzle)
            client.OnPlayerMuzzleSize(id, muzzle.F);
        if (player.BaselineActions is { } actions)
            client.OnPlayerActions(id, actions);
        // A rotation that cannot be converted is dropped alone; the player's other parts have
        // already been applied.
        if (player.Rotation is { } rotation
            && ServerVectors.TryQuaternion(rotation, nameof(player.Rotation), nameof(ClientSerializer) + "::" + nameof(DeserializePlayer), out var quaternion))
            client.OnPlayerRotation(id, quaternion);
    }

    public void DeserializePlayerProfile(FB.PlayerProfile profile, int playerId) => Client.OnPlayerProfile(playerId, profile);

    public void DeserializePlayerStatus(FB.PlayerStatus status, int playerId)
    {
        GameClient client = Client;
        FB.ActionType cause = status.Cause;
        // Health and both armors are wrapped in optional objects, so a sent zero differs from an
        // absent value: zero health is reported, absent health makes no call. One cause
        // accompanies all three.
        if (status.Health is { } health)
            client.OnPlayerHealth(playerId, health.I, cause);
        if (status.BodyArmor is { } body)
            client.OnPlayerBodyArmor(playerId, body.I, cause);
        if (status.HeadArmor is { } head)
            client.OnPlayerHeadArmor(playerId, head.I, cause);
    }

    public void DeserializeSpecialObject(FB.SpecialObjectData specialObject)
    {
        int id = specialObject.Id;
        // Spawn goes first, so the health below reaches an object the client has already been told
        // about.
        if (specialObject.Spawn is { } spawn)
            Client.OnSpecialObjectSpawn(id, spawn, specialObject.Type);
        if (specialObject.Status is { } status)
            DeserializeSpecialObjectStatus(status, id);
    }

    /// <summary>
    /// Shares the players' status table, but only health and its cause are used; armor in it is
    /// ignored.
    /// </summary>
    public void DeserializeSpecialObjectStatus(FB.PlayerStatus status, int specialObjectId)
    {
        if (status.Health is { } health)
            Client.OnSpecialObjectHealth(specialObjectId, health.I, status.Cause);
    }

    // A static element reader, so that no delegate is made per message. The count comes from the buffer: it is
    // checked against the buffer's size before the array is made. The array is kept for the next message of as
    // many teams: the view reads it during the call.
    private FB.TeamStats[] TeamStats<T>(T source, ByteBuffer bb, int count, Func<T, int, FB.TeamStats?> element)
    {
        // Compared for equality, not for enough room: the receiver gets the array without a count,
        // so its length must be the number of teams. Going from 3 teams to 2 makes a new array.
        if (m_TeamStats.Length != FB.VectorReads.CheckedCount(bb, count, sizeof(int), "TeamStats"))
            m_TeamStats = new FB.TeamStats[count];
        var stats = m_TeamStats;
        for (int i = 0; i < count; i++)
            stats[i] = element(source, i)!.Value;
        return stats;
    }

    /// <summary>
    /// The same exception type as for a damaged message, so a caller handles both in one place.
    /// </summary>
    private static ArgumentOutOfRangeException Missing(string part) =>
        new(part, $"{nameof(ClientSerializer)} a required part is missing: {part}");
}
