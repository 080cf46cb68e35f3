namespace Fennick.MatchLocal;

/// <summary>One key of a content curve: cubic to the next key by the tangents, flat beyond the ends.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// How the client damps the sway and the kick at its scope's zoom step: the damper's curve read at the zoom's share of
/// the field-of-view range up to the weapon's step count, as the content's scope zoom gives it.
/// </summary>
public sealed record ZoomDamping
{
    public IReadOnlyList<CurveKey> DampCurve { get; init; } = new CurveKey[] { new(0, 1, -0.6f, -0.6f), new(1, 0.4f, -0.6f, -0.6f) };

    public IReadOnlyList<CurveKey> ZoomCurve { get; init; } = new CurveKey[] { new(0, 0, 0, 1), new(1, 1, 1, 0) };

    public float MinZoomFov { get; init; } = 30;

    public float ZoomAmplitude { get; init; } = 25;

    public float MinStep { get; init; } = 1;

    public float MaxStep { get; init; } = 10;

    /// <summary>The factor at <paramref name="step"/>; 1 (no damping) where the zoom has no range.</summary>
    public float Damp(float step, float stepCount)
    {
        var progress = (Fov(step) - MinZoomFov) / (Fov(stepCount) - MinZoomFov);
        if (!float.IsFinite(progress))
        {
            return 1;
        }
        var damp = Evaluate(DampCurve, progress);
        return float.IsFinite(damp) ? damp : 1;
    }

    private float Fov(float step) => MinZoomFov - ZoomAmplitude * Evaluate(ZoomCurve, (step - MinStep) / (MaxStep - MinStep));

    public static float Evaluate(IReadOnlyList<CurveKey> keys, float time)
    {
        if (keys.Count == 0)
        {
            return 0;
        }
        if (keys.Count == 1 || float.IsNaN(time) || time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }
        var i = 0;
        while (i < keys.Count - 2 && time >= keys[i + 1].Time)
        {
            i++;
        }
        CurveKey a = keys[i], b = keys[i + 1];
        var dt = b.Time - a.Time;
        if (dt <= 0)
        {
            return b.Value;
        }
        var s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * a.OutTangent * dt + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * b.InTangent * dt;
    }
}
