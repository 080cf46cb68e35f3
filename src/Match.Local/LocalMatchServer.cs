using System.Diagnostics;
using System.Net;
using Fennick.FlatBuffers;
using Fennick.MatchLocal.Matches;
using Fennick.MatchLocal.Wire;
using Fennick.Transport;
using Google.FlatBuffers;
using Varnex.Local.Matches;

namespace Fennick.MatchLocal;

/// <summary>
/// The local match server on 127.0.0.1: one listener, many matches, one thread that reads the clients' messages and
/// steps every match at the tick rate. The embedded backend seats players through <see cref="IMatchHost"/>; results
/// go to the sink when a match ends. A bad frame closes only that client's connection (the transport's rule).
/// </summary>
public sealed class LocalMatchServer : IMatchHost, IDisposable
{
    private readonly MatchServerOptions m_options;
    private readonly MessageServer m_transport = new();
    private readonly ServerMessages m_messages;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly object m_lock = new();
    private readonly List<LocalMatch> m_matches = new();
    private readonly Dictionary<int, Combatant> m_byConnection = new();
    private readonly Dictionary<int, LocalMatch> m_matchOf = new();
    private Thread? m_thread;
    private volatile bool m_running;
    private int m_nextMatch;

    public LocalMatchServer(MatchServerOptions? options = null)
    {
        m_options = options ?? new MatchServerOptions();
        m_messages = new ServerMessages(m_options);
    }

    /// <summary>The server clock, seconds: what pongs carry and match ends are given in.</summary>
    public double Clock => m_clock.Elapsed.TotalSeconds;

    /// <summary>Ticks run, their durations (the last 10,000) and connections that ended while their match ran.</summary>
    public TickStatistics Statistics { get; } = new();

    public IMatchResultSink? Results { get; set; }

    public int Port { get; private set; }

    /// <summary>Matches that have ended since the start (each reported once).</summary>
    public int FinishedMatches { get; private set; }

    public int Start()
    {
        Port = m_transport.Start(IPAddress.Loopback, m_options.Port).Port;
        m_running = true;
        m_thread = new Thread(Run) { IsBackground = true, Name = "Local match server" };
        m_thread.Start();
        return Port;
    }

    public MatchPlacement? Place(MatchTicket ticket)
    {
        if (!m_running)
        {
            return null;
        }
        lock (m_lock)
        {
            var match = m_matches.FirstOrDefault(m => m.HasFreeSeat && !m.Started && m.Mode == ticket.Mode && m.MatchType == ticket.Match)
                ?? NewMatch(ticket.Mode, ticket.Match);
            var session = Guid.NewGuid().ToString("N");
            match.Seat(ticket.PlayerId, session, string.IsNullOrEmpty(ticket.Nick) ? "Player" : ticket.Nick,
                string.IsNullOrEmpty(ticket.Nation) ? "USA" : ticket.Nation);
            return new MatchPlacement("127.0.0.1", Port, session);
        }
    }

    public void Cancel(string playerId)
    {
        lock (m_lock)
        {
            foreach (var match in m_matches.Where(m => !m.Started))
            {
                match.Seats.RemoveAll(s => !s.IsBot && s.ProfileId == playerId && s.ConnectionId < 0);
            }
        }
    }

    private LocalMatch NewMatch(int mode = 0, int matchType = 0)
    {
        var match = new LocalMatch(m_nextMatch++, m_options, Clock, mode, matchType);
        m_matches.Add(match);
        return match;
    }

    private void Run()
    {
        var tick = 1.0 / Math.Max(1, m_options.TickHz);
        var next = Clock + tick;
        while (m_running)
        {
            var wait = next - Clock;
            if (wait > 0)
            {
                m_transport.WaitForEvent(TimeSpan.FromSeconds(wait));
            }
            while (m_transport.TryGetNextEvent(out var message))
            {
                Handle(message);
            }
            if (Clock >= next)
            {
                try
                {
                    Tick();
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
                {
                    Console.Error.WriteLine($"Fennick.MatchLocal.LocalMatchServer.Run: a tick failed: {e}");
                }
                // A late tick does not make up for the ones it missed.
                next = Math.Max(next + tick, Clock);
            }
        }
    }

    private void Handle(MessageEvent message)
    {
        lock (m_lock)
        {
            switch (message.type)
            {
                case MessageEventType.Data:
                    try
                    {
                        // The pooled array is longer than the message: read an exact copy, so a damaged offset
                        // cannot reach stale bytes of an earlier message.
                        Receive(message.connectionId, ClientData.GetRootAsClientData(new ByteBuffer(message.payload.ToArray())));
                    }
                    catch (Exception e) when (e is ArgumentOutOfRangeException or ArgumentException or OverflowException or IndexOutOfRangeException or InvalidOperationException)
                    {
                        Console.Error.WriteLine($"Fennick.MatchLocal.LocalMatchServer.Handle: a message of connection {message.connectionId} cannot be read: {e.Message}");
                        m_transport.Disconnect(message.connectionId);
                    }
                    break;
                case MessageEventType.Disconnected:
                    if (m_byConnection.Remove(message.connectionId, out var gone))
                    {
                        gone.ConnectionId = -1;
                        Statistics.Dropped++;
                    }
                    m_matchOf.Remove(message.connectionId);
                    break;
            }
        }
    }

    private void Receive(int connection, ClientData data)
    {
        if (data.Ping is { } ping)
        {
            m_transport.Send(connection, m_messages.Pong(ping.Timestamp, Clock));
        }
        if (data.Handshake is { } handshake)
        {
            Admit(connection, handshake.ProfileId, handshake.PlayerSessionId);
        }
        if (!m_byConnection.TryGetValue(connection, out var seat) || !m_matchOf.TryGetValue(connection, out var match))
        {
            return;
        }
        for (var i = 0; i < data.CollectedInputLength; i++)
        {
            if (data.CollectedInput(i) is not { } input)
            {
                continue;
            }
            (int, float)? idle = input.ShotData?.IdleProgress is { } progress ? (progress.StepIndex, progress.StepTime) : null;
            match.Act(seat, input.Action, idle);
        }
    }

    /// <summary>A seat the backend gave for exactly this player and session, or any seat when run alone.</summary>
    private void Admit(int connection, string? profileId, string? sessionId)
    {
        if (string.IsNullOrEmpty(profileId) || string.IsNullOrEmpty(sessionId) || m_byConnection.ContainsKey(connection))
        {
            return;
        }
        var found = m_matches.Where(m => !m.Ended)
            .SelectMany(m => m.Seats.Where(s => !s.IsBot && s.ConnectionId < 0 && s.ProfileId == profileId && s.SessionId == sessionId).Select(s => (m, s)))
            .FirstOrDefault();
        if (found.s == null && m_options.OpenAdmission)
        {
            var match = m_matches.FirstOrDefault(m => !m.Ended && m.HasFreeSeat) ?? NewMatch();
            found = (match, match.Seat(profileId, sessionId, profileId));
        }
        if (found.s == null)
        {
            Console.Error.WriteLine($"Fennick.MatchLocal.LocalMatchServer.Admit: connection {connection} named no seat it was given; closed");
            m_transport.Disconnect(connection);
            return;
        }
        found.m.FillWithBots();
        found.s.ConnectionId = connection;
        // Everyone else learns of the newcomer in the next snapshot; the newcomer's own first spawn comes there too.
        found.s.ProfilePending = found.s.SpawnPending = true;
        found.s.StatusCause = ActionType.Respawn;
        m_byConnection[connection] = found.s;
        m_matchOf[connection] = found.m;
        m_transport.Send(connection, m_messages.Handshake(found.m, found.s));
    }

    private void Tick()
    {
        var started = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var matches = 0;
        lock (m_lock)
        {
            var clock = Clock;
            foreach (var match in m_matches)
            {
                if (!match.Started || match.Ended)
                {
                    continue;
                }
                matches++;
                match.Step(clock);
                Broadcast(match);
                if (match.Ended)
                {
                    Finish(match);
                }
            }
            m_matches.RemoveAll(m => m.Ended);
        }
        Statistics.Record(Stopwatch.GetElapsedTime(started), GC.GetAllocatedBytesForCurrentThread() - allocated, matches);
    }

    /// <summary>One snapshot a tick: the shared message to every seat with nothing personal, then the personal ones.</summary>
    private void Broadcast(LocalMatch match)
    {
        var common = m_messages.CommonState(match);
        var shared = m_messages.State(common, null, null);
        foreach (var seat in match.Seats)
        {
            if (seat.ConnectionId >= 0 && !seat.HasPersonal)
            {
                m_transport.Send(seat.ConnectionId, shared);
            }
        }
        foreach (var seat in match.Seats)
        {
            if (seat.ConnectionId >= 0 && seat.HasPersonal)
            {
                m_transport.Send(seat.ConnectionId, m_messages.State(common, seat, null));
            }
        }
        foreach (var seat in match.Seats)
        {
            seat.ClearPending();
            seat.ClearPersonal();
        }
        match.ClearEvents();
        match.TeamStatsPending = false;
    }

    private void Finish(LocalMatch match)
    {
        FinishedMatches++;
        var winner = match.Winner;
        foreach (var seat in match.Seats.Where(s => !s.IsBot))
        {
            if (seat.ConnectionId >= 0)
            {
                m_transport.Send(seat.ConnectionId, m_messages.State(default, seat, seat.Team == winner));
                m_byConnection.Remove(seat.ConnectionId);
                m_matchOf.Remove(seat.ConnectionId);
            }
            Results?.Report(new MatchResult(seat.ProfileId, seat.SessionId, seat.Team == winner, seat.Score, seat.Kills, seat.HeadKills,
                seat.Kills - seat.HeadKills, seat.Deaths, seat.HeadHits, seat.Hits - seat.HeadHits, seat.BotKills));
        }
    }

    public void Dispose()
    {
        m_running = false;
        m_thread?.Join(TimeSpan.FromSeconds(5));
        m_transport.Dispose();
    }
}
