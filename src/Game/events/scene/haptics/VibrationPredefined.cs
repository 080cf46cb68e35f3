/*
 * Maps each VibrationType to a duration in milliseconds and an amplitude, and passes them to
 * Vibrator. Vibrate does not look at HapticsSettings.allowed, so callers check it first.
 */
using Platform;

namespace Fennick.Haptics;

/// <summary>The seven predefined pulses.</summary>
public static class VibrationPredefined
{
    public enum VibrationType : byte
    {
        Subtle = 0,
        VerySmall = 1,
        Small = 2,
        Medium = 3,
        Large = 4,
        Long = 5,
        SubtleRepetitive = 6,
        None = 7,
    }

    /// <summary>
    /// Indexed by the enum's number, so both orders must match: Medium is 3 and gives (100, 150).
    /// </summary>
    public static readonly (long duration, int amplitude)[] Vibrations =
    {
        (40, 15), (40, 15), (80, 70), (100, 150), (300, 150), (400, 100), (30, 5),
    };

    public static void Vibrate(VibrationType type)
    {
        // None is 7, the table's length, so it plays nothing.
        if ((int)type >= Vibrations.Length)
            return;
        var (duration, amplitude) = Vibrations[(int)type];
        Vibrator.Vibrate(duration, amplitude);
    }

    public static void CancelVibrations() => Vibrator.Cancel();
}
