using Microsoft.Data.Sqlite;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server.Social;

/// <summary>One row of the feed: a membership change of the signed-in player (kind 0) or a post in a watched room (kind 1).</summary>
internal readonly record struct FeedEvent(long Sequence, int Kind, string Room, int State, long Index, string Author, long Time, string Body);

/// <summary>
/// Reads the feed after the last row delivered, for one player and the rooms watched, in sequence order. It asks the
/// database only when something may have been written: by this connection (marked) or by another one (the database's
/// data version moved).
/// </summary>
internal sealed class SocialFeed : IDisposable
{
    public const int PageSize = 200;

    private readonly Database m_database;
    private long m_sequence = -1;
    private long m_dataVersion = -1;
    private bool m_dirty = true;
    private bool m_pending;

    // Polling every pump allocates nothing.
    private readonly DataVersionProbe m_dataVersionProbe;

    public SocialFeed(Database database)
    {
        m_database = database;
        m_dataVersionProbe = new DataVersionProbe(database);
    }

    public void Dispose() => m_dataVersionProbe.Dispose();

    private long DataVersion() => m_dataVersionProbe.Read();

    public long Sequence => m_sequence;

    /// <summary>Queries made so far (for tests: an idle pump makes none).</summary>
    public int Queries { get; private set; }

    /// <summary>This connection wrote (a command or a result committed): read at the next pump.</summary>
    public void MarkWritten() => m_dirty = true;

    /// <summary>Starts after the newest row: a player signing in learns of rooms and posts through the commands.</summary>
    public void StartAtEnd(ChatStore chat)
    {
        m_sequence = chat.LastSequence(null);
        m_dirty = false;
        m_pending = false;
    }

    /// <summary>Once a pump: true when something may have been written since the last poll; the next read then looks.</summary>
    public bool Poll()
    {
        var version = DataVersion();
        m_pending |= m_dirty || version != m_dataVersion;
        m_dataVersion = version;
        m_dirty = false;
        return m_pending;
    }

    public void Read(string account, string watchedRoomsJson, List<FeedEvent> into)
    {
        if (!m_pending)
        {
            return;
        }
        m_pending = false;
        // Most writes (a document, a board) add no feed row: nothing after the last row read, nothing to look through.
        if ((m_database.Statement("SELECT MAX(seq) FROM social_events").Int64() ?? 0) <= m_sequence)
        {
            return;
        }
        Queries++;
        using var transaction = m_database.BeginRead();
        using (var reader = m_database.Query(
            """
            SELECT e.seq, e.kind, e.room, e.state, p.idx, p.author, p.time, p.body
            FROM social_events e LEFT JOIN posts p ON p.seq = e.seq
            WHERE e.seq > $after AND ((e.kind = 0 AND e.account = $me) OR (e.kind = 1 AND e.room IN (SELECT value FROM json_each($rooms))))
            ORDER BY e.seq LIMIT $n
            """, transaction, ("$after", m_sequence), ("$me", account), ("$rooms", watchedRoomsJson), ("$n", PageSize)))
        {
            var count = 0;
            while (reader.Read())
            {
                count++;
                m_sequence = reader.GetInt64(0);
                var kind = reader.GetInt32(1);
                if (kind == 1 && reader.IsDBNull(4))
                {
                    continue;
                }
                into.Add(kind == 0
                    ? new FeedEvent(m_sequence, 0, reader.GetString(2), reader.GetInt32(3), 0, "", 0, "")
                    : new FeedEvent(m_sequence, 1, reader.GetString(2), 0, reader.GetInt64(4), reader.GetString(5), reader.GetInt64(6), reader.GetString(7)));
            }
            if (count == PageSize)
            {
                // More than a page waits: the next pump goes on.
                m_dirty = true;
                return;
            }
        }
        // Rows of other players and unwatched rooms up to here are never wanted: skip past them.
        m_sequence = Math.Max(m_sequence, (long)m_database.Scalar("SELECT COALESCE(MAX(seq), 0) FROM social_events", transaction)!);
    }
}
