/*
 * Restarts the weekly squad scores when the period end kept in the settings table has passed. The
 * reset and the new end are written in the caller's transaction, so a period is not reset twice.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Varnex.Local.Server.Commands;

namespace Varnex.Local.Server.Social;

/// <summary>The squad-weekly board's period: its weekly scores start again from 0 at each period end.</summary>
internal static class SquadBoard
{
    public const string EndSetting = "squad_weekly_end";

    public static void ResetIfDue(CommandContext c) => ResetIfDue(c.Backend, c.Transaction, c.Now);

    public static void ResetIfDue(LocalBackend backend, SqliteTransaction transaction, long now)
    {
        var period = PeriodMillis(backend);
        var database = backend.Store.Database;
        var stored = database.Scalar("SELECT value FROM settings WHERE key = $k", transaction, ("$k", EndSetting)) as string;
        // With no readable end stored, a first period starts now and no score is reset.
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var end))
        {
            end = now + period;
        }
        else if (now >= end)
        {
            backend.Squads.ResetWeekly(transaction);
            // Skips missed periods but keeps the rhythm: end 1000, period 100 and now 1250 give
            // 1300; now 1000 gives 1100.
            end += ((now - end) / period + 1) * period;
        }
        else
        {
            return;
        }
        database.Execute(
            "INSERT INTO settings (key, value) VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            transaction, ("$k", EndSetting), ("$v", end.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The first matching board with positive minutes decides; otherwise seven days.
    /// </summary>
    private static long PeriodMillis(LocalBackend backend)
    {
        foreach (var board in backend.Content.Modules["leaderboards"] as Newtonsoft.Json.Linq.JArray ?? new Newtonsoft.Json.Linq.JArray())
        {
            if (board["data"]?.Value<int?>("type") == SocialCommands.SquadWeeklyBoard && board.Value<long?>("endInMinutes") is > 0 and var minutes)
            {
                return minutes * 60_000;
            }
        }
        return 7 * 24 * 3_600_000L;
    }
}
