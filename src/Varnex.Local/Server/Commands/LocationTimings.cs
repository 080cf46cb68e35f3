using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// Day and night of a location on the backend's clock, by the client's rule: "locationTimings" of config.json holds
/// each location's offset and its day and night durations in milliseconds, equal to the client's lobby timings.
/// </summary>
internal static class LocationTimings
{
    public static bool IsNight(JObject config, string location, long now)
    {
        if (config["locationTimings"]?[location] is not JObject timing
            || Long(timing, "offset") is not { } offset || Long(timing, "day") is not { } day || Long(timing, "night") is not { } night)
        {
            return false;
        }
        // a cycle without length has no night (the client shows such a location as day)
        long period = day + night;
        if (day < 0 || night < 0 || period <= 0)
        {
            return false;
        }
        // the client's phase: the remainder keeps the dividend's sign
        long phase = (now + offset + period) % period;
        return phase >= day;
    }

    private static long? Long(JObject timing, string key) =>
        timing[key] is JValue { Type: JTokenType.Integer } v && v.Value<long>() is >= -86_400_000L * 365 and <= 86_400_000L * 365 ? v.Value<long>() : null;
}
