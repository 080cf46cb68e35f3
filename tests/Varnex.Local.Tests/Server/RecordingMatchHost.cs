using Varnex.Local.Matches;

namespace Varnex.Local.Tests.Server;

/// <summary>A match host that keeps the last ticket it was asked to place and places it at a fixed endpoint.</summary>
internal sealed class RecordingMatchHost : IMatchHost
{
    public MatchTicket? Ticket;

    public MatchPlacement? Place(MatchTicket ticket)
    {
        Ticket = ticket;
        return new MatchPlacement("127.0.0.1", 45678, "session-1");
    }

    public void Cancel(string playerId)
    {
    }
}
