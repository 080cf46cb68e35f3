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
/// go to the sink when a match ends. One client never ends another's match or the server: a bad frame closes only its
/// own connection (the transport's rule), and whatever a message or a match's tick throws ends only that client or
/// that match.
/// </summary>
public sealed class LocalMatchServer : IMatchHost, IDisposable
{
    // Events handled before the loop looks at the tick again, and the longest wait between two looks.
    private const int EventsPerDrain = 512;
    private const double LongestWaitSeconds = 0.02;
    private const int ReceiveQuota = 64;
    private const int LogLinesPerSecond = 20;

    // A client that reads nothing holds at most this much of the server's memory in waiting snapshots.
    private const int SendQueueBytes = 512 * 1024;

    // The open admission shows a walk-in's profile id as its name to everyone: a long one is refused.
    private const int MaxOpenName = 64;

    // Room kept in a snapshot for the seat's personal data beside the shared state.
    private const int PersonalRoom = 2_048;

    private readonly MatchServerOptions m_options;
    private readonly MessageServer m_transport;
    private readonly ServerMessages m_messages;
    private readonly Func<double> m_clock;
    private readonly object m_lock = new();
    private readonly List<LocalMatch> m_matches = new();
    private readonly Dictionary<int, Peer> m_peers = new();
    private readonly Dictionary<(string Profile, string Session), (LocalMatch Match, Combatant Seat)> m_seats = new();
    private readonly List<Combatant> m_expired = new();
    private readonly MessageView m_view = new();
    private Thread? m_thread;
    private volatile bool m_running;
    private int m_nextMatch;
    private readonly object m_logLock = new();
    private long m_logSecond;
    private int m_logLines;
    private long m_logHeld;

    /// <summary>One open connection: when it opened and the seat it took.</summary>
    private sealed class Peer(double connectedAt)
    {
        public double ConnectedAt { get; } = connectedAt;

        public LocalMatch? Match { get; set; }

        public Combatant? Seat { get; set; }

        /// <summary>It named a seat once (a finished match's player keeps the connection without one).</summary>
        public bool Admitted { get; set; }

        public bool Closing { get; set; }

        public int DroppedInputs { get; set; }

        public double NextDropReport { get; set; }
    }

    /// <param name="clock">The server clock in seconds (default: a stopwatch from now); tests step their own.</param>
    public LocalMatchServer(MatchServerOptions? options = null, Func<double>? clock = null)
    {
        m_options = options ?? new MatchServerOptions();
        m_messages = new ServerMessages(m_options);
        // Each connection gets a small share of the receive queue: a flood waits on its own quota alone.
        m_transport = new MessageServer(new TransportOptions
        {
            receiveQueueCapacity = ReceiveQuota, sendQueueBytes = SendQueueBytes, maxConnections = m_options.MaxConnections,
        })
        {
            log = Log,
        };
        if (clock == null)
        {
            var stopwatch = Stopwatch.StartNew();
            clock = () => stopwatch.Elapsed.TotalSeconds;
        }
        m_clock = clock;
    }

    /// <summary>The server clock, seconds: what pongs carry and match ends are given in.</summary>
    public double Clock => m_clock();

    /// <summary>Ticks run, their durations (the last 10,000) and connections that ended while their match ran.</summary>
    public TickStatistics Statistics { get; } = new();

    public IMatchResultSink? Results { get; set; }

    /// <summary>For tests: sees every client message first, on the server's thread.</summary>
    internal Action<ClientData>? Inspecting { get; set; }

    public int Port { get; private set; }

    /// <summary>Matches that have ended since the start (each reported once).</summary>
    public int FinishedMatches { get; private set; }

    /// <summary>Matches held: waiting for their first player or running.</summary>
    public int OpenMatches
    {
        get
        {
            lock (m_lock)
            {
                return m_matches.Count;
            }
        }
    }

    /// <summary>Seats given by matchmaking that a connection may still take (or take back).</summary>
    public int OpenSeats
    {
        get
        {
            lock (m_lock)
            {
                return m_seats.Count;
            }
        }
    }

    /// <summary>The swipe deltas summed over every input a person's seats sent (x, y, inputs with a swipe); none before they have a seat.</summary>
    public (float X, float Y, int Inputs)? SwipesOf(string profileId)
    {
        lock (m_lock)
        {
            (float X, float Y, int Inputs)? total = null;
            foreach (var match in m_matches)
            {
                foreach (var seat in match.Seats)
                {
                    if (!seat.IsBot && seat.ProfileId == profileId)
                    {
                        var (x, y, n) = total ?? (0f, 0f, 0);
                        total = (x + seat.SwipeTotal.X, y + seat.SwipeTotal.Y, n + seat.SwipeInputs);
                    }
                }
            }
            return total;
        }
    }

    /// <summary>The aim traced for a person's latest seat: pitch (x) and yaw (y) around the spawn's facing; none before they have a seat.</summary>
    public System.Numerics.Vector2? AimOf(string profileId)
    {
        lock (m_lock)
        {
            System.Numerics.Vector2? aim = null;
            foreach (var match in m_matches)
            {
                aim = match.Seats.LastOrDefault(seat => !seat.IsBot && seat.ProfileId == profileId)?.AimAngles ?? aim;
            }
            return aim;
        }
    }

    public int Start() => Start(loop: true);

    /// <summary>Without the loop the caller drives the server (<see cref="Pump"/>, <see cref="Tick"/>): the tick benchmark.</summary>
    internal int Start(bool loop)
    {
        Port = m_transport.Start(IPAddress.Loopback, m_options.Port).Port;
        m_running = true;
        if (loop)
        {
            m_thread = new Thread(Run) { IsBackground = true, Name = "Local match server" };
            m_thread.Start();
        }
        return Port;
    }

    /// <summary>Handles every event waiting (for a caller that drives the server itself).</summary>
    internal void Pump()
    {
        while (m_transport.TryGetNextEvent(out var message))
        {
            Handle(message);
        }
    }

    /// <summary>A seat in a match of the ticket's mode and type that has not begun; a new match when none has room.</summary>
    public MatchPlacement? Place(MatchTicket ticket)
    {
        if (!m_running)
        {
            return null;
        }
        lock (m_lock)
        {
            var location = ticket.Map ?? "";
            var skill = ticket.Skill ?? "";
            var match = m_matches.Find(m => !m.Started && m.HasFreeSeat && m.Mode == ticket.Mode && m.MatchType == ticket.Match
                    && string.Equals(m.Location, location, StringComparison.Ordinal) && string.Equals(m.Skill, skill, StringComparison.Ordinal))
                ?? NewMatch(ticket.Mode, ticket.Match, location, skill);
            var session = Guid.NewGuid().ToString("N");
            var seat = match.Seat(ticket.PlayerId, session, string.IsNullOrEmpty(ticket.Nick) ? "Player" : ticket.Nick,
                string.IsNullOrEmpty(ticket.Nation) ? "USA" : ticket.Nation, Clock, loadout: ticket.Loadout);
            seat.BonusLocation = ticket.BonusLocation;
            m_seats[(ticket.PlayerId, session)] = (match, seat);
            return new MatchPlacement("127.0.0.1", Port, session);
        }
    }

    /// <summary>The player stopped searching: every seat given to them and not yet taken goes.</summary>
    public void Cancel(string playerId)
    {
        lock (m_lock)
        {
            for (var m = m_matches.Count - 1; m >= 0; m--)
            {
                var match = m_matches[m];
                m_expired.Clear();
                m_expired.AddRange(match.Seats.Where(s => !s.IsBot && !s.Claimed && s.ProfileId == playerId));
                foreach (var seat in m_expired)
                {
                    Drop(match, seat);
                }
            }
        }
    }

    private LocalMatch NewMatch(int mode = 0, int matchType = 0, string location = "", string skill = "")
    {
        var match = new LocalMatch(m_nextMatch++, m_options, mode, matchType, location, skill.Length == 0 ? null : skill) { Log = Log };
        if (match.LocationWarning is { } warning)
        {
            Log($"Fennick.MatchLocal.LocalMatchServer.NewMatch: match {match.Number}: {warning}");
        }
        m_matches.Add(match);
        return match;
    }

    /// <summary>A person's seat goes (a bot takes it in a running match); a match not begun with nobody left goes too.</summary>
    private void Drop(LocalMatch match, Combatant seat)
    {
        if (!seat.Open)
        {
            m_seats.Remove((seat.ProfileId, seat.SessionId));
        }
        match.Vacate(seat);
        // A match with no person's seat left has nobody to play or report for.
        if (match.Empty)
        {
            match.Abort();
            m_matches.Remove(match);
        }
    }

    private void Run()
    {
        var tick = 1.0 / Math.Max(1, m_options.TickHz);
        var next = Clock + tick;
        while (m_running)
        {
            try
            {
                var wait = next - Clock;
                if (wait > 0)
                {
                    m_transport.WaitForEvent(TimeSpan.FromSeconds(Math.Min(wait, LongestWaitSeconds)));
                }
                // A bounded drain: however fast clients send, the tick comes on time.
                var drainStarted = Stopwatch.GetTimestamp();
                for (var handled = 0; handled < EventsPerDrain && m_transport.TryGetNextEvent(out var message); handled++)
                {
                    Handle(message);
                    if (Stopwatch.GetElapsedTime(drainStarted).TotalSeconds >= tick / 4)
                    {
                        break;
                    }
                }
                var now = Clock;
                if (now >= next)
                {
                    Tick();
                    // A late tick does not make up for the ones it missed.
                    next += tick;
                    if (next <= now)
                    {
                        next = now + tick;
                    }
                }
            }
            catch (Exception e)
            {
                // Everything per message and per match is contained below; this keeps the loop alive whatever is left.
                Log($"Fennick.MatchLocal.LocalMatchServer.Run: the server loop failed and goes on: {e}");
            }
        }
    }

    /// <summary>
    /// At most a few lines a second: a client that sends nothing but bad frames must not make the server wait on its
    /// own error output. What is held back is counted in the next line.
    /// </summary>
    private void Log(string line)
    {
        lock (m_logLock)
        {
            var now = Environment.TickCount64;
            if (now - m_logSecond >= 1_000)
            {
                m_logSecond = now;
                m_logLines = 0;
            }
            if (++m_logLines > LogLinesPerSecond)
            {
                m_logHeld++;
                return;
            }
            if (m_logHeld > 0)
            {
                line = $"{line} ({m_logHeld} similar lines held back)";
                m_logHeld = 0;
            }
        }
        Console.Error.WriteLine(line);
    }

    private void Handle(MessageEvent message)
    {
        lock (m_lock)
        {
            switch (message.type)
            {
                case MessageEventType.Connected:
                    m_peers[message.connectionId] = new Peer(Clock);
                    break;
                case MessageEventType.Data:
                    // What a connection sent after the server closed it is not read.
                    if (!m_peers.TryGetValue(message.connectionId, out var sender) || sender.Closing)
                    {
                        break;
                    }
                    try
                    {
                        // The pooled array is longer than the message: the view bounds every read by the message's
                        // own length, so a damaged offset cannot reach stale bytes of an earlier message.
                        Receive(message.connectionId, ClientData.GetRootAsClientData(m_view.Over(message.payload)));
                    }
                    catch (Exception e)
                    {
                        Log($"Fennick.MatchLocal.LocalMatchServer.Handle: a message of connection {message.connectionId} cannot be handled; closed: {e.Message}");
                        Close(sender, message.connectionId);
                    }
                    break;
                case MessageEventType.Disconnected:
                    Leave(message.connectionId);
                    break;
            }
        }
    }

    /// <summary>
    /// A connection ended: its seat waits for the same player and session to come back, unless the open admission
    /// gave it (then a bot takes it). The match goes on either way.
    /// </summary>
    private void Leave(int connection)
    {
        if (!m_peers.Remove(connection, out var peer) || peer.Seat is not { } seat || peer.Match is not { } match)
        {
            return;
        }
        seat.ConnectionId = -1;
        if (!match.Ended)
        {
            Statistics.Dropped++;
        }
        if (seat.Open)
        {
            Drop(match, seat);
        }
    }

    private void Receive(int connection, ClientData data)
    {
        if (!m_peers.TryGetValue(connection, out var peer))
        {
            return;
        }
        Inspecting?.Invoke(data);
        if (data.Ping is { } ping)
        {
            // A burst of pings gets pongs while the send queue has room; the rest wait for the next ping.
            m_transport.SendIfRoom(connection, m_messages.Pong(ping.Timestamp, Clock));
        }
        if (data.Handshake is { } handshake)
        {
            Admit(peer, connection, handshake);
        }
        if (peer.Seat is not { } seat || peer.Match is not { } match)
        {
            return;
        }
        var inputs = data.CollectedInputLength;
        var read = Math.Min(inputs, m_options.MaxInputsPerMessage);
        var dropped = inputs - read;
        for (var i = 0; i < read; i++)
        {
            if (data.CollectedInput(i) is not { } input)
            {
                continue;
            }
            if (input.DeltaSwipe is { DataLength: >= 2 } swipe && float.IsFinite(swipe.Data(0)) && float.IsFinite(swipe.Data(1)))
            {
                seat.SwipeTotal += new System.Numerics.Vector2(swipe.Data(0), swipe.Data(1));
                seat.SwipeInputs++;
                match.Swipe(seat, swipe.Data(0), swipe.Data(1));
            }
            if (input.ZoomStep is { } zoom)
            {
                match.Zoom(seat, zoom.F);
            }
            var shot = input.ShotData;
            (int, float)? idle = shot?.IdleProgress is { } progress ? (progress.StepIndex, progress.StepTime) : null;
            (int, float)? recoil = shot?.RecoilProgress is { } kick ? (kick.StepIndex, kick.StepTime) : null;
            if (!match.Act(seat, input.Action, idle, recoil))
            {
                dropped++;
            }
        }
        if (dropped > 0)
        {
            ReportDropped(peer, connection, dropped);
        }
    }

    /// <summary>Inputs over the caps are dropped; one line per connection and second says how many.</summary>
    private void ReportDropped(Peer peer, int connection, int dropped)
    {
        peer.DroppedInputs += dropped;
        var now = Clock;
        if (now < peer.NextDropReport)
        {
            return;
        }
        Log($"Fennick.MatchLocal.LocalMatchServer.Receive: connection {connection} sent more inputs than a message or a tick takes; {peer.DroppedInputs} dropped");
        peer.DroppedInputs = 0;
        peer.NextDropReport = now + 1;
    }

    /// <summary>A seat the backend gave for exactly this player and session, or any seat when run alone.</summary>
    private void Admit(Peer peer, int connection, ClientHandshake handshake)
    {
        string? profileId = handshake.ProfileId, sessionId = handshake.PlayerSessionId;
        // read whole before any seat changes: a damaged handshake throws here and leaves no half-taken seat
        var (screen, sensitivity) = (ScreenOf(handshake), SensitivityOf(handshake));
        if (string.IsNullOrEmpty(profileId) || string.IsNullOrEmpty(sessionId) || peer.Admitted)
        {
            return;
        }
        LocalMatch? match = null;
        Combatant? seat = null;
        if (m_seats.TryGetValue((profileId, sessionId), out var given) && given.Seat.ConnectionId < 0 && !given.Match.Ended)
        {
            (match, seat) = given;
        }
        else if (m_options.OpenAdmission && profileId.Length <= MaxOpenName && sessionId.Length <= MaxOpenName)
        {
            match = m_matches.Find(m => !m.Ended && m.HasFreeSeat) ?? NewMatch();
            seat = match.Seat(profileId, sessionId, profileId, clock: Clock, open: true);
        }
        if (match == null || seat == null)
        {
            Log($"Fennick.MatchLocal.LocalMatchServer.Admit: connection {connection} named no seat it was given; closed");
            Close(peer, connection);
            return;
        }
        match.Begin(Clock);
        match.Admit(seat);
        seat.ConnectionId = connection;
        seat.Claimed = true;
        UseScreen(seat, connection, screen, sensitivity);
        // Everyone else learns of the newcomer in the next snapshot; the newcomer's own first spawn comes there too.
        seat.ProfilePending = seat.SpawnPending = true;
        seat.StatusCause = ActionType.Respawn;
        // the newcomer's screen learns of the boosts its life already has
        match.ReportOpenBoosts(seat);
        peer.Match = match;
        peer.Seat = seat;
        peer.Admitted = true;
        m_transport.Send(connection, m_messages.Handshake(match, seat));
    }

    private const float MaxScreenPixels = 100_000, MaxSwipeSensitivity = 100;

    private static System.Numerics.Vector2? ScreenOf(ClientHandshake handshake) =>
        handshake.ScreenSize is { DataLength: >= 2 } screen && screen.Data(0) is var w and > 0 and <= MaxScreenPixels
            && screen.Data(1) is var h and > 0 and <= MaxScreenPixels
            ? new System.Numerics.Vector2(w, h)
            : null;

    private static float? SensitivityOf(ClientHandshake handshake) =>
        handshake.SwipeSensitivity is var sensitivity and >= 0 and <= MaxSwipeSensitivity ? sensitivity : null;

    /// <summary>
    /// The screen and sensitivity the seat's swipes are read by. Values no screen has (not finite, not positive, over a
    /// hundred thousand pixels, or a sensitivity over a hundred) are reported and the defaults stay, so a swipe never
    /// turns the aim by NaN.
    /// </summary>
    private void UseScreen(Combatant seat, int connection, System.Numerics.Vector2? screen, float? sensitivity)
    {
        if (screen is { } size)
        {
            seat.ScreenSize = size;
        }
        else
        {
            Log($"Fennick.MatchLocal.LocalMatchServer.UseScreen: connection {connection} names no usable screen size; swipes are read on {seat.ScreenSize.X} x {seat.ScreenSize.Y}");
        }
        if (sensitivity is { } value)
        {
            seat.SwipeSensitivity = value;
        }
        else
        {
            Log($"Fennick.MatchLocal.LocalMatchServer.UseScreen: connection {connection} names an unusable swipe sensitivity; {seat.SwipeSensitivity} is used");
        }
        // the limits of the spawn the newcomer is about to see
        seat.LimitsPending = true;
    }

    internal void Tick()
    {
        var started = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var matches = 0;
        lock (m_lock)
        {
            var clock = Clock;
            Expire(clock);
            foreach (var match in m_matches)
            {
                if (!match.Started || match.Ended)
                {
                    continue;
                }
                matches++;
                try
                {
                    match.Step(clock);
                    Broadcast(match);
                    if (match.Ended)
                    {
                        Finish(match);
                    }
                }
                catch (Exception e)
                {
                    Abort(match, e);
                }
            }
            m_matches.RemoveAll(static m => m.Ended);
        }
        Statistics.Record(Stopwatch.GetElapsedTime(started), GC.GetAllocatedBytesForCurrentThread() - allocated, matches);
    }

    /// <summary>Connections that named no seat within the handshake time are closed; seats not taken in time go.</summary>
    private void Expire(double clock)
    {
        foreach (var (connection, peer) in m_peers)
        {
            if (!peer.Admitted && !peer.Closing && clock - peer.ConnectedAt > m_options.HandshakeSeconds)
            {
                Log($"Fennick.MatchLocal.LocalMatchServer.Expire: connection {connection} named no seat within {m_options.HandshakeSeconds} s; closed");
                Close(peer, connection);
            }
        }
        for (var m = m_matches.Count - 1; m >= 0; m--)
        {
            var match = m_matches[m];
            m_expired.Clear();
            foreach (var seat in match.Seats)
            {
                if (!seat.IsBot && !seat.Claimed && clock - seat.SeatedAt > m_options.SeatTimeoutSeconds)
                {
                    m_expired.Add(seat);
                }
            }
            foreach (var seat in m_expired)
            {
                Drop(match, seat);
            }
        }
    }

    /// <summary>One snapshot a tick: the shared message to every seat with nothing personal, then the personal ones.</summary>
    private void Broadcast(LocalMatch match)
    {
        var common = m_messages.CommonState(match);
        if (common.Count > TransportOptions.MaxMessageSize - PersonalRoom)
        {
            Log($"Fennick.MatchLocal.LocalMatchServer.Broadcast: the state of match {match.Number} takes {common.Count} bytes; sent without its actions");
            common = m_messages.CommonState(match, actions: false);
        }
        var shared = m_messages.State(common, null, null);
        foreach (var seat in match.Seats)
        {
            if (seat.ConnectionId >= 0 && !seat.HasPersonal)
            {
                Send(match, seat, shared);
            }
        }
        foreach (var seat in match.Seats)
        {
            if (seat.ConnectionId >= 0 && seat.HasPersonal)
            {
                Send(match, seat, m_messages.State(common, seat, null));
            }
        }
        foreach (var seat in match.Seats)
        {
            seat.ClearPending();
            seat.ClearPersonal();
        }
        match.ClearEvents();
        match.ClearObjectsPending();
        match.TeamStatsPending = false;
    }

    /// <summary>A snapshot to one seat; one the transport refuses is said, never passed over in silence.</summary>
    private void Send(LocalMatch match, Combatant seat, ArraySegment<byte> message)
    {
        if (!m_transport.Send(seat.ConnectionId, message, out var refusal) && m_transport.IsConnected(seat.ConnectionId))
        {
            Log($"Fennick.MatchLocal.LocalMatchServer.Broadcast: the snapshot of match {match.Number} for seat {seat.Id} was not sent: {refusal}");
        }
    }

    /// <summary>The end: every person still connected gets the rewards; everyone who took a seat gets a result.</summary>
    private void Finish(LocalMatch match)
    {
        FinishedMatches++;
        var winner = match.Winner;
        foreach (var seat in match.Seats)
        {
            if (seat.IsBot)
            {
                continue;
            }
            var won = winner != TeamType.None && seat.Team == winner;
            var rewards = m_options.Rewards.For(seat);
            if (seat.ConnectionId >= 0)
            {
                m_transport.Send(seat.ConnectionId, m_messages.State(default, seat, won, rewards));
                Unseat(seat.ConnectionId);
            }
            m_seats.Remove((seat.ProfileId, seat.SessionId));
            if (seat.Claimed)
            {
                Results?.Report(new MatchResult(seat.ProfileId, seat.SessionId, won, seat.Score, seat.Kills, seat.HeadKills,
                    seat.Kills - seat.HeadKills, seat.Deaths, seat.HeadHits, seat.Hits - seat.HeadHits, seat.BotKills,
                    Draw: winner == TeamType.None, MarkKills: seat.MarkKills, Marks: seat.Spottings, Assists: seat.Assists,
                    Medals: rewards.Medals, BonusLocation: seat.BonusLocation, SpecialObjectKills: (int[])seat.SpecialObjectKills.Clone()));
            }
        }
    }

    /// <summary>A match whose tick failed ends at once: its people are closed, nothing is reported.</summary>
    private void Abort(LocalMatch match, Exception e)
    {
        Log($"Fennick.MatchLocal.LocalMatchServer.Tick: match {match.Number} failed and ends without a result: {e}");
        match.Abort();
        foreach (var seat in match.Seats)
        {
            if (seat.IsBot)
            {
                continue;
            }
            if (seat.ConnectionId >= 0)
            {
                Unseat(seat.ConnectionId);
                m_transport.Disconnect(seat.ConnectionId);
            }
            m_seats.Remove((seat.ProfileId, seat.SessionId));
        }
    }

    private void Close(Peer peer, int connection)
    {
        peer.Closing = true;
        m_transport.Disconnect(connection);
    }

    private void Unseat(int connection)
    {
        if (m_peers.TryGetValue(connection, out var peer))
        {
            peer.Seat = null;
            peer.Match = null;
        }
    }

    public void Dispose()
    {
        m_running = false;
        m_thread?.Join(TimeSpan.FromSeconds(5));
        m_transport.Dispose();
    }
}
