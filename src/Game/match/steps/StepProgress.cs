namespace Fennick.DataTransfer;

/// <summary>What the idle and recoil rings share: progress in a step and where received steps go.</summary>
internal static class StepProgress
{
    /// <summary>Progress 0..1 of a step; a value that is not a number counts as the end.</summary>
    public static float Of(float progressCoeficent, float stepTime)
    {
        float t = progressCoeficent * stepTime;
        if (float.IsNaN(t))
            return 1f;
        return System.Math.Clamp(t, 0f, 1f);
    }

    /// <summary>A handshake fills from slot 0; later steps go to the half not being played.</summary>
    public static int FirstSlot(bool handshake, int index, int halfSize) => handshake || index >= halfSize ? 0 : halfSize;

    /// <summary>Steps beyond the last slot end the message's handling as a damaged message; those before stay stored.</summary>
    public static void CheckSlot(int slot, int totalSize, string ring)
    {
        if (slot >= totalSize)
            throw new ArgumentOutOfRangeException(nameof(slot), $"{ring}::Deserialize a step for slot {slot} of a ring of {totalSize}");
    }
}
