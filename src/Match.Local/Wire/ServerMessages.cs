using Fennick.FlatBuffers;
using Fennick.MatchLocal.Matches;
using Google.FlatBuffers;

namespace Fennick.MatchLocal.Wire;

/// <summary>Builds the server's messages; one builder, reused, on the server's thread.</summary>
internal sealed class ServerMessages
{
    private readonly FlatBufferBuilder m_builder = new(1024);
    private readonly FlatBufferBuilder m_common = new(1024);

    public ReadOnlySpan<byte> Pong(double pingTimestamp, double now)
    {
        m_builder.Clear();
        var pong = FlatBuffers.Pong.CreatePong(m_builder, pingTimestamp, now);
        ServerData.StartServerData(m_builder);
        ServerData.AddPong(m_builder, pong);
        m_builder.Finish(ServerData.EndServerData(m_builder).Value);
        return m_builder.DataBuffer.ToArraySegment(m_builder.DataBuffer.Position, m_builder.Offset);
    }

    public ReadOnlySpan<byte> Handshake(LocalMatch match, Combatant seat, MatchServerOptions options)
    {
        m_builder.Clear();
        var players = Players(m_builder, match, withProfiles: true);
        var teams = Teams(m_builder, match);
        var cooldowns = ServerHandshake.CreateCooldownDurationsVector(m_builder, new[]
        {
            CooldownData.CreateCooldownData(m_builder, (float)options.FireIntervalSeconds, ActionType.Shoot),
            CooldownData.CreateCooldownData(m_builder, (float)options.ReloadSeconds, ActionType.Reload),
        });
        var handshake = ServerHandshake.CreateServerHandshake(m_builder, seat.Id, seat.Team, options.DurationSeconds - match.Time,
            0, players, teams, default, cooldowns);
        ServerData.StartServerData(m_builder);
        ServerData.AddHandshake(m_builder, handshake);
        m_builder.Finish(ServerData.EndServerData(m_builder).Value);
        return m_builder.DataBuffer.ToArraySegment(m_builder.DataBuffer.Position, m_builder.Offset);
    }

    /// <summary>The snapshot of the match, nested as the common-data bytes of a server message.</summary>
    public ReadOnlySpan<byte> Snapshot(LocalMatch match, IReadOnlyList<(int Attacker, int Target, long Type)> events, bool ended)
    {
        m_common.Clear();
        var players = Players(m_common, match, withProfiles: false);
        var teams = Teams(m_common, match);
        var stream = CommonData.CreateEventStreamVector(m_common,
            events.Select(e => EventInfo.CreateEventInfo(m_common, e.Attacker, e.Target, e.Type)).ToArray());
        var common = CommonData.CreateCommonData(m_common, ended ? ActionType.Match : ActionType.None, players, stream, teams);
        m_common.Finish(common.Value);
        var bytes = m_common.DataBuffer.ToArraySegment(m_common.DataBuffer.Position, m_common.Offset);

        m_builder.Clear();
        var vector = ServerData.CreateCommonDataVectorBlock(m_builder, bytes);
        ServerData.StartServerData(m_builder);
        ServerData.AddCommonData(m_builder, vector);
        m_builder.Finish(ServerData.EndServerData(m_builder).Value);
        return m_builder.DataBuffer.ToArraySegment(m_builder.DataBuffer.Position, m_builder.Offset);
    }

    /// <summary>The end of the match for one player: their rewards.</summary>
    public ReadOnlySpan<byte> Rewards(Combatant seat, bool winner)
    {
        m_builder.Clear();
        var rewards = MatchRewards.CreateMatchRewards(m_builder, base_gold: seat.Score / 2, base_xp: seat.Score, winner: winner);
        PersonalData.StartPersonalData(m_builder);
        PersonalData.AddMatchRewards(m_builder, rewards);
        var personal = PersonalData.EndPersonalData(m_builder);
        ServerData.StartServerData(m_builder);
        ServerData.AddPersonalData(m_builder, personal);
        m_builder.Finish(ServerData.EndServerData(m_builder).Value);
        return m_builder.DataBuffer.ToArraySegment(m_builder.DataBuffer.Position, m_builder.Offset);
    }

    private static VectorOffset Players(FlatBufferBuilder builder, LocalMatch match, bool withProfiles)
    {
        var players = new Offset<PlayerData>[match.Seats.Count];
        for (var i = 0; i < players.Length; i++)
        {
            var seat = match.Seats[i];
            var profile = default(Offset<PlayerProfile>);
            if (withProfiles)
            {
                profile = PlayerProfile.CreatePlayerProfile(builder, builder.CreateString(seat.Name), profile_idOffset: builder.CreateString(seat.ProfileId));
            }
            PlayerStatus.StartPlayerStatus(builder);
            PlayerStatus.AddHealth(builder, Integer.CreateInteger(builder, seat.Health));
            var status = PlayerStatus.EndPlayerStatus(builder);
            PlayerData.StartPlayerData(builder);
            PlayerData.AddId(builder, seat.Id);
            if (withProfiles)
            {
                PlayerData.AddProfile(builder, profile);
            }
            PlayerData.AddStatus(builder, status);
            PlayerData.AddSide(builder, seat.Team);
            players[i] = PlayerData.EndPlayerData(builder);
        }
        return builder.CreateVectorOfTables(players);
    }

    private static VectorOffset Teams(FlatBufferBuilder builder, LocalMatch match)
    {
        var teams = new[] { TeamType.Red, TeamType.Blue }.Select(team =>
        {
            var scores = match.Seats.Where(s => s.Team == team).Select(s =>
            {
                PlayerScore.StartPlayerScore(builder);
                PlayerScore.AddId(builder, s.Id);
                PlayerScore.AddScore(builder, Integer.CreateInteger(builder, s.Score));
                PlayerScore.AddKill(builder, Integer.CreateInteger(builder, s.Kills));
                PlayerScore.AddDeath(builder, Integer.CreateInteger(builder, s.Deaths));
                return PlayerScore.EndPlayerScore(builder);
            }).ToArray();
            return TeamStats.CreateTeamStats(builder, team, TeamStats.CreateStatsVector(builder, scores));
        }).ToArray();
        return builder.CreateVectorOfTables(teams);
    }
}
