using Newtonsoft.Json.Linq;
using Varnex.Local.Matches;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server.Matchmaking;

/// <summary>
/// One search at a time for the signed-in player: queued, searching, placing, then the seat a match host gives
/// (or the configured server), one status a step of pump time, pushed on "observe-matchmaking".
/// </summary>
internal sealed class MatchmakingService
{
    public const string Channel = "observe-matchmaking";

    // The statuses of the channel's events.
    private const int Ok = 0;
    private const int Failed = 1;
    private const int Queued = 4;
    private const int Searching = 5;
    private const int Placing = 6;

    private readonly BackendOptions m_options;
    private Search? m_search;

    public MatchmakingService(BackendOptions options) => m_options = options;

    public IMatchHost? Host { get; set; }

    public bool IsSearching => m_search != null;

    public void Start(MatchTicket ticket, long pumpMillis)
    {
        Stop();
        m_search = new Search(ticket, pumpMillis);
    }

    public void Stop()
    {
        if (m_search != null)
        {
            Host?.Cancel(m_search.Ticket.PlayerId);
            m_search = null;
        }
    }

    /// <summary>Adds the events that are due by now, in order; the search ends with its last one.</summary>
    public void Due(long pumpMillis, List<string> events)
    {
        var step = Math.Max(0, m_options.MatchmakingStepMillis);
        while (m_search is { } search && pumpMillis >= search.Started + (long)step * (search.Sent + 1))
        {
            search.Sent++;
            switch (search.Sent)
            {
                case 1:
                    events.Add(Status(Queued));
                    break;
                case 2:
                    events.Add(Status(Searching));
                    break;
                case 3:
                    events.Add(Status(Placing));
                    break;
                default:
                    events.Add(Place(search.Ticket));
                    m_search = null;
                    break;
            }
        }
    }

    private string Place(MatchTicket ticket)
    {
        MatchPlacement? placement;
        if (Host is { } host)
        {
            placement = host.Place(ticket);
        }
        else
        {
            placement = new MatchPlacement(m_options.MatchHost, m_options.MatchPort, Guid.NewGuid().ToString("N"));
        }
        if (placement == null)
        {
            return Status(Failed);
        }
        return AccountStore.Compact(new JObject
        {
            ["ip"] = placement.Host,
            ["port"] = placement.Port,
            ["sess"] = placement.SessionId,
            ["status"] = Ok,
        });
    }

    private static string Status(int status) => AccountStore.Compact(new JObject { ["status"] = status });

    private sealed class Search(MatchTicket ticket, long started)
    {
        public MatchTicket Ticket { get; } = ticket;

        public long Started { get; } = started;

        public int Sent { get; set; }
    }
}
