/*
 * Checks how curves and colour gradients evaluate and how a curve's key list answers edits. Each
 * test builds its own AnimationCurve or Gradient, so nothing carries over between them. Line feeds
 * the wrap-mode cases a straight ramp, where the expected value is simply the wrapped time. The
 * other curve tests place keys by hand so that tangents, key order and edits show up in the
 * result.
 */
using Engine;

namespace Engine.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// The ramp returns its own time between the keys, so a result outside them shows which time
    /// the wrap mode chose: PingPong at 1.25 turns back to 0.75.
    /// </summary>
    private static AnimationCurve Line(WrapMode pre, WrapMode post)
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        c.preWrapMode = pre;
        c.postWrapMode = post;
        return c;
    }

    [Theory]
    // on a key, and between keys along the tangents
    [InlineData(WrapMode.Clamp, 0f, 0f)]
    [InlineData(WrapMode.Clamp, 1f, 1f)]
    [InlineData(WrapMode.Clamp, 0.25f, 0.25f)]
    // before the first key and after the last, slightly beyond 1 included
    [InlineData(WrapMode.Clamp, -0.5f, 0f)]
    [InlineData(WrapMode.Clamp, 1.0001f, 1f)]
    [InlineData(WrapMode.Clamp, 3f, 1f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.Loop, 1.0001f, 0.0001f)]
    [InlineData(WrapMode.Loop, 2.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.0001f, 0.9999f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.5f, 0.5f)]
    public void WrapModesDecideOutsideTheKeys(WrapMode mode, float time, float expected) =>
        Assert.Equal(expected, Line(mode, mode).Evaluate(time), 4);

    [Theory]
    // flat tangents ease in and out: 3s² − 2s³
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void FlatTangentsEase(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);

    [Fact]
    public void TangentsShapeTheSegmentBetweenKeys()
    {
        // The first segment leaves with slope 2 and arrives flat: halfway, the cubic gives 0.5
        // from the end value plus 0.125 × 2 from the tangent, so 0.75. The second is flat at both
        // ends and passes through 0.5.
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f), new Keyframe(2f, 0f));
        Assert.Equal(0.75f, c.Evaluate(0.5f), 5);
        Assert.Equal(1f, c.Evaluate(1f), 5);
        Assert.Equal(0.5f, c.Evaluate(1.5f), 5);
    }

    [Fact]
    public void EdgeShapes()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2f, 7f)).Evaluate(-10f));
        // an infinite tangent holds the value up to the next key
        var step = new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        // keys in any order (as content may hold them) evaluate in time order
        var unordered = new AnimationCurve(new Keyframe(1f, 1f, 1f, 1f), new Keyframe(0f, 0f, 1f, 1f));
        Assert.Equal(0.5f, unordered.Evaluate(0.5f), 5);
        Assert.Equal(0f, unordered[0].time);
        // NaN compares false with every key time, yet evaluation must still return a number, here
        // 0.
        Assert.Equal(0f, unordered.Evaluate(float.NaN));
    }

    [Fact]
    public void KeysCanBeAddedMovedAndRemoved()
    {
        var c = new AnimationCurve();
        Assert.Equal(0, c.AddKey(1f, 10f));
        // AddKey returns the sorted position, so the earlier key also lands at 0 and pushes the
        // first one to 1. The next call hits an occupied time and is refused with -1.
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(-1, c.AddKey(1f, 99f));
        // Going from time 0 to 2 carries the key past the one at time 1, so its index becomes 1.
        Assert.Equal(1, c.MoveKey(0, new Keyframe(2f, 20f)));
        Assert.Equal(new[] { 1f, 2f }, c.keys.Select(k => k.time));
        c.RemoveKey(0);
        Assert.Equal(20f, Assert.Single(c.keys).value);

        // a key that is not there is an error to log, not a crash, and changes nothing
        using var log = Log.Capture();
        c.RemoveKey(3);
        Assert.Equal(-1, c.MoveKey(-1, new Keyframe(5f, 5f)));
        Assert.Equal(20f, Assert.Single(c.keys).value);
        Assert.Equal(2, log.Errors.Count());
    }

    [Theory]
    [InlineData(GradientMode.Blend, 0.5f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(GradientMode.Blend, -1f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 2f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 0.5f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Fixed, 1f, 0f, 0f, 1f, 0f)]
    public void GradientsBlendColourAndAlphaKeys(GradientMode mode, float time, float r, float g, float b, float a)
    {
        var gradient = new Gradient { mode = mode };
        // Colour keys are passed last-first, so they must be sorted before use. Fixed mode holds
        // the latest key reached: at 0.5 that is still red with alpha 1.
        gradient.SetKeys(new[] { new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        Assert.Equal(new Color(r, g, b, a), gradient.Evaluate(time));
    }
}
