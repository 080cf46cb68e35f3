namespace Platform.Analytics;

/// <summary>One parameter of an analytics event: a text or an integer value.</summary>
public sealed record AnalyticsParameter(string? name, string? text, long? number)
{
    public static AnalyticsParameter Text(string? name, string? value) => new(name, value, null);

    public static AnalyticsParameter Number(string? name, long value) => new(name, null, value);
}

/// <summary>One event the game logged with the analytics SDK.</summary>
public sealed record AnalyticsEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
