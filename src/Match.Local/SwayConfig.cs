/*
 * Holds the sway and recoil numbers as init-only values with defaults, mostly in minimum and
 * maximum pairs, so a configuration states only what differs and a "with" copy leaves the rest as
 * it was.
 */
namespace Fennick.MatchLocal;

/// <summary>The weapon's idle sway and recoil settings, as the content's idle and recoil configurations give them.</summary>
public sealed record SwayConfig
{
    public float MinRecalcAngle { get; init; } = 20;

    public float MaxRecalcAngle { get; init; } = 60;

    public float MinDeviation { get; init; } = 0.8f;

    public float MaxDeviation { get; init; } = 1.25f;

    public float MinRadius { get; init; } = 0.2f;

    public float MaxRadius { get; init; } = 0.6f;

    public float MinSecondsToCircle { get; init; } = 2;

    public float MaxSecondsToCircle { get; init; } = 4;

    public float SpeedModifier { get; init; } = 1;

    public float OffsetModifier { get; init; } = 1;

    public float VerticalMin { get; init; } = 0.5f;

    public float VerticalMax { get; init; } = 1;

    /// <summary>
    /// This range spans zero, so a value from it may go to either side, unlike the vertical range
    /// above.
    /// </summary>
    public float HorizontalMin { get; init; } = -0.3f;

    public float HorizontalMax { get; init; } = 0.3f;

    public float RecoilSeconds { get; init; } = 0.4f;

    public float RecoilModifier { get; init; } = 1;
}
