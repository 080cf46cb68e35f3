/*
 * Drives a SkeletonGraphic through its animation state and checks the bones, sprite quads and log
 * lines that result. Graphic wraps the Soldier data in a scene object; a test then sets or queues
 * animations on numbered tracks, and a step advances time and applies the tracks to the skeleton.
 * The pose is therefore read only after a step. Most tests call Step on the graphic directly,
 * while the last one lets the host's frames do it.
 */
using Engine;

namespace Engine.Tests.Animation;

public class SkeletonTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a new host,
    /// and Dispose resets it before the next one starts.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The data is built so that each effect can be told apart. The armor slot has no setup
    /// attachment, so the vest shows only while the Armor animation keys it. FOREST replaces just
    /// the body, so the vest has to come from the default skin. Idle moves only the torso's Y from
    /// its setup value of 10 to 12, while Armor and Lean only rotate it, by 30° and -30°.
    /// </summary>
    private static SkeletonData Soldier()
    {
        var data = ConfigAsset.Create<SkeletonData>("Soldier");
        data.Set(
            new[] { new SkeletonBoneData("root"), new SkeletonBoneData("torso", "root", 0f, 10f) },
            new[] { new SkeletonSlotData("body", "torso", "body"), new SkeletonSlotData("armor", "torso") },
            new[]
            {
                new SkeletonSkin(SkeletonSkin.DefaultName,
                    new SkinAttachment("body", "body", "body.png", 10f, 20f),
                    new SkinAttachment("armor", "vest", "vest.png", 12f, 14f)),
                new SkeletonSkin("FOREST", new SkinAttachment("body", "body", "body_forest.png", 10f, 20f)),
            },
            new[]
            {
                new SkeletonAnimation("Idle", 1f, new[] { new BoneTimeline("torso", BoneProperty.Y, AnimationCurve.Linear(0f, 10f, 1f, 12f)) }),
                new SkeletonAnimation("Armor", 1f,
                    new[] { new BoneTimeline("torso", BoneProperty.Rotation, AnimationCurve.Constant(0f, 1f, 30f)) },
                    new[] { new SlotTimeline("armor", new[] { new AttachmentKey(0f, "vest") }) }),
                new SkeletonAnimation("Lean", 1f, new[] { new BoneTimeline("torso", BoneProperty.Rotation, AnimationCurve.Constant(0f, 1f, -30f)) }),
            });
        return data;
    }

    private static SkeletonGraphic Graphic()
    {
        var obj = new SceneObject("model");
        // The object is inactive while the component is added and given its data, so that
        // activation finds skeletonData already set.
        obj.SetActive(false);
        var g = obj.AddComponent<SkeletonGraphic>();
        g.skeletonData = Soldier();
        obj.SetActive(true);
        return g;
    }

    private static List<SpriteQuad> Quads(SkeletonGraphic g)
    {
        var quads = new List<SpriteQuad>();
        g.CollectQuads(quads);
        return quads;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.0625f, 0.75f)]
    [InlineData(0.125f, 0.5f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 0f)]
    public void AnEmptyAnimationWithAMixFadesTheTrackOut(float elapsed, float weight)
    {
        var g = Graphic();
        g.animationState!.SetAnimation(2, "Armor", true);
        // A zero step applies the track without advancing time, which gives the full-weight pose
        // the fade starts from.
        g.Step(0f);
        Assert.Contains(Quads(g), q => q.sprite == "vest.png" && q.color.a == 1f);

        // The old animation's weight falls as 1 - elapsed / 0.25. After 0.0625 s it is 0.75, which
        // leaves 22.5° of the 30° and a vest with alpha 0.75.
        g.animationState.SetEmptyAnimation(2, 0.25f);
        g.Step(elapsed);

        Assert.Equal(30f * weight, g.skeleton!.FindBone("torso")!.rotation, 4);
        var vest = Quads(g).Where(q => q.sprite == "vest.png").ToList();
        if (weight > 0f)
        {
            Assert.Equal(weight, Assert.Single(vest).color.a, 4);
        }
        else
        {
            // Once the mix is over the slot is back to having no attachment, so no quad is emitted
            // at all, not even a transparent one. The empty entry stays current on the track.
            Assert.Empty(vest);
            Assert.True(g.animationState.GetCurrent(2)!.isEmpty);
        }
    }

    [Fact]
    public void ASkinChangeSwapsTheAttachmentsAndFallsBackToTheDefaultSkin()
    {
        var g = Graphic();
        g.animationState!.SetAnimation(2, "Armor", true);
        g.Step(0f);
        Assert.Equal(new[] { "body.png", "vest.png" }, Quads(g).Select(q => q.sprite));

        Assert.True(g.skeleton!.SetSkin("FOREST"));
        // There is no step between the skin change and this read, so SetSkin alone must swap the
        // body.
        Assert.Equal(new[] { "body_forest.png", "vest.png" }, Quads(g).Select(q => q.sprite));

        // An unknown skin name is refused and the skin already in use stays.
        Assert.False(g.skeleton.SetSkin("SNOW"));
        Assert.Equal("FOREST", g.skeleton.skin!.name);
    }

    [Fact]
    public void TracksStackAndANewAnimationMixesFromTheOldOne()
    {
        var g = Graphic();
        var state = g.animationState!;
        state.data.defaultMix = 0.5f;
        state.SetAnimation(1, "Idle", true);
        state.SetAnimation(2, "Armor", true);
        g.Step(0.5f);
        var torso = g.skeleton!.FindBone("torso")!;
        // Tracks 1 and 2 drive different properties of the same bone, so both show: Idle at 0.5 s
        // gives Y 11 and Armor gives the rotation.
        Assert.Equal(11f, torso.y, 4);
        Assert.Equal(30f, torso.rotation, 4);

        state.SetAnimation(2, "Lean", true);
        g.Step(0.25f);
        // After 0.25 s of the 0.5 s mix the two weigh the same, and 30° and -30° meet at 0°.
        Assert.Equal(0f, torso.rotation, 4);
        g.Step(0.25f);
        Assert.Equal(-30f, torso.rotation, 4);

        // a replaced entry that was never shown gives nothing to mix from
        state.SetAnimation(3, "Armor", true);
        state.SetAnimation(3, "Lean", true);
        Assert.Null(state.GetCurrent(3)!.mixingFrom);
    }

    [Theory]
    // halfway from 170° to −170° is 180° (the short way), never 0°
    [InlineData(170f, -170f, 0.25f, 180f)]
    [InlineData(-170f, 170f, 0.25f, 180f)]
    [InlineData(170f, -170f, 0.125f, 175f)]
    [InlineData(10f, -10f, 0.25f, 0f)]
    [InlineData(350f, 10f, 0.25f, 0f)]
    public void ARotationMixBlendsByTheShortestAngle(float from, float to, float elapsed, float expected)
    {
        var g = Graphic();
        var state = g.animationState!;
        // Set takes the complete data, so bones, slots and skins are handed back as they were and
        // only the animations change. This comes before SetAnimation, which looks the names up.
        state.data.Set(state.data.bones.ToArray(), state.data.slots.ToArray(), state.data.skins.ToArray(), new[]
        {
            new SkeletonAnimation("From", 1f, new[] { new BoneTimeline("torso", BoneProperty.Rotation, AnimationCurve.Constant(0f, 1f, from)) }),
            new SkeletonAnimation("To", 1f, new[] { new BoneTimeline("torso", BoneProperty.Rotation, AnimationCurve.Constant(0f, 1f, to)) }),
        });
        state.data.defaultMix = 0.5f;
        state.SetAnimation(0, "From", true);
        g.Step(0.1f);
        state.SetAnimation(0, "To", true);
        // From 170° to -170° the short way is +20°. Half of the mix adds 10° and reaches 180°;
        // 0.125 s is a quarter of it, adds 5° and gives 175°.
        g.Step(elapsed);
        var rotation = g.skeleton!.FindBone("torso")!.rotation;
        // Comparing by angular difference accepts equal angles written differently, such as 180°
        // and -180°, or 360° and 0°.
        Assert.True(MathF.Abs(EngineMath.DeltaAngle(expected, rotation)) < 1e-3f, $"expected {expected}°, got {rotation}°");
    }

    [Fact]
    public void QueuedAnimationsFollowAndMissingOnesChangeNothing()
    {
        var g = Graphic();
        var state = g.animationState!;
        state.SetAnimation(0, "Armor", false);
        // With a delay of 0 the queued entry waits for the non-looping Armor to end at 1 s. The
        // steps add up to 1.1 s, and the 0.1 s left over must count towards Idle's trackTime.
        state.AddAnimation(0, "Idle", true, 0f);
        g.Step(0.9f);
        Assert.Equal("Armor", state.GetCurrent(0)!.animation.name);
        g.Step(0.2f);
        Assert.Equal("Idle", state.GetCurrent(0)!.animation.name);
        Assert.Equal(0.1f, state.GetCurrent(0)!.trackTime, 4);

        using var log = Log.Capture();
        // An unknown animation and a negative track each return null, write one log line and leave
        // the current entry alone.
        Assert.Null(state.SetAnimation(0, "Dance", true));
        Assert.Null(state.SetAnimation(-1, "Idle", true));
        Assert.Equal("Idle", state.GetCurrent(0)!.animation.name);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void TheGraphicStepsWithTheFrameAndTintsItsQuads()
    {
        var g = Graphic();
        g.animationState!.SetAnimation(1, "Idle", true);
        g.color = new Color(1f, 0.5f, 0.5f, 0.5f);
        g.transform.localPosition = new System.Numerics.Vector3(100f, 0f, 0f);

        // The graphic's Step is not called here, so the host's frames alone must carry Idle to the
        // middle of its ramp, Y 11.
        m_Host.StepFrames(15);
        Assert.Equal(11f, g.skeleton!.FindBone("torso")!.y, 2);
        var body = Assert.Single(Quads(g));
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), body.color);
        // a 10 x 20 attachment centred on the torso at (100, 11)
        Assert.Equal(95f, body.a.X, 2);
        Assert.Equal(1f, body.a.Y, 2);
        Assert.Equal(105f, body.c.X, 2);
        Assert.Equal(21f, body.c.Y, 2);

        // The setup pose restores the torso's Y of 10 over the 11 that Idle left behind.
        g.skeleton.SetToSetupPose();
        g.skeleton.UpdateWorldTransform();
        Assert.Equal(10f, g.skeleton.FindBone("torso")!.y);
    }
}
