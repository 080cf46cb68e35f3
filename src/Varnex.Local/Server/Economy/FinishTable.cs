using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Economy;

/// <summary>
/// The price of finishing a delivery early, interpolated between rows of time left in one currency. Weapons count
/// the time in milliseconds, the other items in whole seconds; the arithmetic is the client's own, step for step,
/// so both sides arrive at the same price.
/// </summary>
internal sealed class FinishTable
{
    private readonly (long Time, long Price)[] m_rows;

    private FinishTable(string currency, bool wholeSeconds, (long, long)[] rows)
    {
        Currency = currency;
        WholeSeconds = wholeSeconds;
        m_rows = rows;
    }

    public string Currency { get; }

    /// <summary>Row times are whole seconds and the time left is cut to whole seconds before the search.</summary>
    public bool WholeSeconds { get; }

    public static FinishTable Read(JObject table, string where)
    {
        var currency = table.Value<string>("currency") ?? "diamond";
        if (currency is not ("gold" or "diamond"))
        {
            throw new InvalidDataException($"economy: {where}.currency must be \"gold\" or \"diamond\"");
        }
        var unit = table.Value<string>("unit") ?? "ms";
        if (unit is not ("ms" or "s"))
        {
            throw new InvalidDataException($"economy: {where}.unit must be \"ms\" or \"s\"");
        }
        if (table["rows"] is not JArray rows || rows.Count == 0)
        {
            throw new InvalidDataException($"economy: {where}.rows must list at least one row");
        }
        var read = rows.Select((row, i) =>
        {
            var o = EconomyTable.Object(row, $"{where}.rows[{i}]");
            return (EconomyTable.Number(o["time"], $"{where}.rows[{i}].time"), o[currency] == null ? 0 : EconomyTable.Number(o[currency], $"{where}.rows[{i}].{currency}"));
        }).ToArray();
        for (int i = 1; i < read.Length; i++)
        {
            if (read[i].Item1 <= read[i - 1].Item1)
            {
                throw new InvalidDataException($"economy: {where}.rows must be in rising order of time");
            }
        }
        return new FinishTable(currency, unit == "s", read);
    }

    public IReadOnlyList<(long Time, long Price)> Rows => m_rows;

    /// <summary>The price with <paramref name="leftMillis"/> left; 0 when nothing is left.</summary>
    public long Cost(long leftMillis)
    {
        if (leftMillis <= 0)
        {
            return 0;
        }
        long time = WholeSeconds ? leftMillis / 1000 : leftMillis;
        var min = m_rows[0];
        var max = m_rows[^1];
        foreach (var row in m_rows)
        {
            if (time < row.Time)
            {
                max = row;
                break;
            }
            min = row;
        }
        float t = (float)(time - min.Time) / (float)(max.Time - min.Time);
        if (float.IsNaN(t) || t > 1f)
        {
            t = 1f;
        }
        else if (t < 0f)
        {
            t = 0f;
        }
        float low = min.Price;
        float high = max.Price;
        return (long)MathF.Ceiling(t * (high - low) + low);
    }
}
