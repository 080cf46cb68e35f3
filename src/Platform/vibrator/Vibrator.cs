namespace Platform;

/// <summary>
/// The phone's vibrator: pulses of a duration in milliseconds and an amplitude of 1 to 255, cancel, and whether the
/// amplitude can be controlled. The desktop has none, so every call is recorded for inspection instead.
/// </summary>
public static class Vibrator
{
    public const int MaxAmplitude = 255;

    private static readonly List<VibratorCall> s_Calls = new();

    /// <summary>Whether the device can vary the amplitude (phones with a plain motor cannot).</summary>
    public static bool hasAmplitudeControl { get; set; } = true;

    public static IReadOnlyList<VibratorCall> calls => s_Calls;

    public static IEnumerable<VibratorCall> pulses => s_Calls.Where(static c => !c.cancel);

    public static int cancelCount => s_Calls.Count(static c => c.cancel);

    /// <summary>Amplitudes outside 1..255 are limited to that range, as the phone's service does.</summary>
    public static void Vibrate(long milliseconds, int amplitude) =>
        s_Calls.Add(new VibratorCall(milliseconds, System.Math.Clamp(amplitude, 1, MaxAmplitude), false));

    public static void Cancel() => s_Calls.Add(new VibratorCall(0, 0, true));

    public static void Reset()
    {
        s_Calls.Clear();
        hasAmplitudeControl = true;
    }
}

/// <summary>One recorded vibrator call: a pulse, or a cancel.</summary>
public readonly record struct VibratorCall(long milliseconds, int amplitude, bool cancel);
