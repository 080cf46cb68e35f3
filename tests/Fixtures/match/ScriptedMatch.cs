using System.Numerics;
using Fennick.Transport;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.TestFixtures.Match;

/// <summary>
/// A scripted match server on the test peer: answers the handshake with a full server handshake and the
/// spawns, every ping with a pong, an idle request with 10 idle steps, every shot with 10 recoil steps and a
/// score event, and a hit with the enemy's death; the test ends the match and injects failures.
/// </summary>
public sealed class ScriptedMatch : IDisposable
{
    public const int PlayerId = 1;
    public const int EnemyId = 2;
    public const long HeadshotKillScore = 1L << 16 | 1L << 4;
    public const long BodyShotScore = 1;

    private readonly MatchTestPeer m_Peer = new();
    private int m_Handled;

    public ScriptedMatch(double serverTime = 1_000.0) => this.serverTime = serverTime;

    public int port => m_Peer.port;

    public MatchTestPeer peer => m_Peer;

    /// <summary>The server clock that pongs carry; the match ends 300 s after it.</summary>
    public double serverTime { get; set; }

    /// <summary>No answers at all (pings included) while set.</summary>
    public bool silent { get; set; }

    public bool handshakeSent { get; private set; }

    /// <summary>More players of the match, named in the handshake and spawned with the others.</summary>
    public PlayerSpec[] extraPlayers { get; set; } = [];

    /// <summary>The enemy's profile items (weapon, armour, helmet, camouflage); the fixture's defaults without them.</summary>
    public (int Weapon, int Armor, int Helmet, int Camo)? enemyItems { get; set; }

    public int pongs { get; private set; }

    /// <summary>Polls, answers what arrived, and steps the caller's frames until the condition holds.</summary>
    public void Until(Func<bool> condition, Action step, string what) =>
        m_Peer.Until(() =>
        {
            Answer();
            return condition();
        }, step, what);

    public void EndMatch() => m_Peer.Send(ServerMessages.Personal(rewards: (Gold: 250, Xp: 120, Winner: true)));

    public void Close() => m_Peer.Disconnect();

    /// <summary>A frame whose buffer was cut short: the client must log it and carry on.</summary>
    public void SendTruncated()
    {
        byte[] whole = ServerMessages.Common([new PlayerSpec { Id = EnemyId, Name = "Enemy", Skin = "Sudland" }]);
        m_Peer.Send(whole.AsSpan(0, whole.Length / 2).ToArray());
    }

    private void Answer()
    {
        while (m_Handled < m_Peer.received.Count)
        {
            FB.ClientData message = m_Peer.ClientData(m_Handled++);
            if (silent)
                continue;
            if (message.Ping is { } ping)
            {
                m_Peer.Send(MatchTestPeer.PongMessage(ping.Timestamp, serverTime));
                pongs++;
            }
            if (message.Handshake is { } handshake)
                SendHandshake(handshake);
            for (int i = 0; i < message.CollectedInputLength; i++)
                AnswerInput(message.CollectedInput(i)!.Value);
        }
    }

    private void SendHandshake(FB.ClientHandshake handshake)
    {
        m_Peer.Send(ServerMessages.Handshake(PlayerId, FB.TeamType.Red, serverTime + 300, [
            new PlayerSpec { Id = PlayerId, Side = FB.TeamType.Red, Name = handshake.ProfileId ?? "me", Health = 100, BodyArmor = 20, HeadArmor = 10 },
            new PlayerSpec { Id = EnemyId, Side = FB.TeamType.Blue, Name = "Enemy", Skin = "Sudland", Health = 100, Items = enemyItems },
            .. extraPlayers.Select(p => new PlayerSpec { Id = p.Id, Side = p.Side, Name = p.Name, Skin = p.Skin, Health = p.Health, Items = p.Items }),
        ], cooldowns: [(FB.ActionType.Shoot, 1.5f), (FB.ActionType.Respawn, 5f)], aidKits: 5));
        // The own spawn comes with the common data, after the handshake.
        m_Peer.Send(ServerMessages.Common([
            new PlayerSpec { Id = PlayerId, SpawnAt = new Vector3(10, 0, 5), Forced = false },
            new PlayerSpec { Id = EnemyId, SpawnAt = new Vector3(-40, 0, 60) },
            .. extraPlayers.Where(p => p.SpawnAt != null).Select(p => new PlayerSpec { Id = p.Id, SpawnAt = p.SpawnAt, Posture = p.Posture }),
        ]));
        handshakeSent = true;
    }

    private void AnswerInput(FB.InputData input)
    {
        switch (input.Action)
        {
            case FB.ActionType.RequestIdle:
                m_Peer.Send(ServerMessages.Personal(idleSteps: 10));
                break;
            case FB.ActionType.Shoot:
                m_Peer.Send(ServerMessages.Personal(recoilSteps: 10, shots: [BodyShotScore]));
                break;
            case FB.ActionType.HitShoot:
                m_Peer.Send(ServerMessages.Personal(recoilSteps: 10, kills: [HeadshotKillScore]));
                m_Peer.Send(ServerMessages.Common([new PlayerSpec { Id = EnemyId, Health = 0, Cause = FB.ActionType.Shoot }],
                    events: [(PlayerId, EnemyId, HeadshotKillScore)]));
                break;
        }
    }

    public void Dispose() => m_Peer.Dispose();
}
