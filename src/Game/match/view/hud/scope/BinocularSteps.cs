namespace Fennick.UI.PlayerControl;

internal static class BinocularSteps
{
    /// <summary>A few times the smallest positive float: a step count of 0 means no binoculars.</summary>
    private const float Tolerance = 8f * float.Epsilon;

    public static bool Equipped(SOEvents.FloatEvent? steps) => steps != null && MathF.Abs(steps.value) > Tolerance;
}
