/*
 * Covers the arrows that show from where damage came. ShowIndicator takes the attacker's position,
 * a lifetime in seconds and a number kept with the record; it finds the record of that place or
 * adds one, and restarts its arrow. The arrow then follows the camera and fades frame by frame
 * until it is switched off. The constructor builds the HUD around a camera at the origin and steps
 * one frame, so each test starts with a ready view.
 */
using System.Numerics;
using Engine;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;

namespace Game.Tests.Match.View.Hud;

public class DamageIndicatorTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Camera m_Camera;
    private readonly HudBuilder m_Hud;

    public DamageIndicatorTests()
    {
        m_Host.Reset();
        Screen.SetSize(640, 360);
        // at the origin, looking along +z
        m_Camera = new SceneObject("Camera").AddComponent<Camera>();
        m_Hud = HudBuilder.Build(m_Camera);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Reset();

    private DamageIndicator Arrow(int index) => m_Hud.indicators.indicators[index].m_Indicator;

    /// <summary>
    /// The angle runs counter-clockwise from straight up, in radians, and only the sideways and
    /// vertical parts of the direction count: an attacker at (40, 0, 10) is to the right, hence
    /// 3π/2, and one straight ahead or behind gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, 0f)]
    [InlineData(0f, 0f, -50f, 0f)]
    [InlineData(0f, 30f, 50f, 0f)]
    [InlineData(40f, 0f, 10f, 3f * MathF.PI / 2f)]
    [InlineData(-40f, 0f, 10f, MathF.PI / 2f)]
    [InlineData(0f, -20f, 10f, MathF.PI)]
    public void TheArrowPointsAcrossTheViewTowardTheAttacker(float x, float y, float z, float angle)
    {
        m_Hud.indicators.ShowIndicator(new Vector3(x, y, z), 2f, -1);
        var arrow = Arrow(0);
        Assert.Equal(angle, arrow.angle, 4);
        // on the ring around the screen centre, its up side facing outward
        var centre = new Vector3(320f, 180f, 0f);
        Assert.Equal(0.3f * 360f, arrow.radius, 3);
        // For 3π/2 this is 108 pixels to the right of the centre, (428, 180).
        var expected = centre + arrow.radius * new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        Assert.True(Vector3.Distance(expected, arrow.transform.position) < 0.01f, $"{arrow.transform.position} instead of {expected}");
        var outward = Vector3.Transform(Vector3.UnitY, arrow.transform.rotation);
        Assert.True(Vector3.Distance(Vector3.Normalize(expected - centre), outward) < 1e-3f);
    }

    [Fact]
    public void TurningTheCameraMovesTheArrowOnTheNextFrame()
    {
        m_Hud.indicators.ShowIndicator(new Vector3(40f, 0f, 0f), 5f, -1);
        Assert.Equal(3f * MathF.PI / 2f, Arrow(0).angle, 4);
        // turned about: the attacker is on the left now
        m_Camera.transform.rotation = EngineMath.EulerToQuaternion(new Vector3(0f, 180f, 0f));
        m_Host.Step();
        Assert.Equal(MathF.PI / 2f, Arrow(0).angle, 3);
    }

    [Fact]
    public void AReportFromTheSamePlaceRestartsItsArrowWithTheNewLifetimeAndAnotherPlaceGetsItsOwn()
    {
        var at = new Vector3(10f, 0f, 30f);
        m_Hud.indicators.ShowIndicator(at, 1f, -1);
        m_Host.StepSeconds(0.5f);
        Assert.InRange(Arrow(0).lifeTimeProgress, 0.4f, 0.6f);
        // 10 + 1e-6 lands on the next float above 10, so places are matched with a small tolerance
        // and not by equality; the 0.01 used further down is already another place.
        m_Hud.indicators.ShowIndicator(at + new Vector3(1e-6f, 0f, 0f), 4f, -1);
        Assert.Single(m_Hud.indicators.indicators);
        Assert.Equal(4f, Arrow(0).lifeTime);
        Assert.Equal(1f, Arrow(0).lifeTimeProgress);
        m_Host.StepSeconds(2f);
        // The progress runs from 1 down to 0 and the alpha goes with it: 2 s of 4 leave about 0.5.
        Assert.InRange(Arrow(0).lifeTimeProgress, 0.45f, 0.55f);
        Assert.InRange(Arrow(0).GetComponent<Engine.UI.Image>()!.color.a, 0.45f, 0.55f);

        m_Hud.indicators.ShowIndicator(at + new Vector3(0.01f, 0f, 0f), 4f, -1);
        Assert.Equal(2, m_Hud.indicators.indicators.Count);
        Assert.NotSame(Arrow(0), Arrow(1));
    }

    [Fact]
    public void AnArrowFadesOutAndAfterAResetAnOldPlaceReusesItsRecord()
    {
        var at = new Vector3(-10f, 0f, 30f);
        m_Hud.indicators.ShowIndicator(at, 1f, 7);
        var arrow = Arrow(0);
        m_Host.StepSeconds(1.1f);
        Assert.False(arrow.sceneObject.activeSelf);

        m_Hud.indicators.ShowIndicator(at, 1f, -1);
        Assert.True(arrow.sceneObject.activeSelf);
        // Reset hides the arrow but its record can still be found by place, so the next report
        // reuses the arrow, and the 7 from the first report outlasts the later -1.
        m_Hud.indicators.Reset();
        Assert.False(arrow.sceneObject.activeSelf);
        m_Hud.indicators.ShowIndicator(at, 2f, -1);
        var record = Assert.Single(m_Hud.indicators.indicators);
        Assert.Same(arrow, record.m_Indicator);
        Assert.Equal(7, record.m_Id);
        Assert.True(arrow.sceneObject.activeSelf);
        Assert.Equal(1f, arrow.lifeTimeProgress);
    }

    [Fact]
    public void ALifetimeOfNoneSwitchesTheArrowOffOnTheNextFrame()
    {
        m_Hud.indicators.ShowIndicator(new Vector3(5f, 0f, 5f), 0f, -1);
        Assert.True(Arrow(0).sceneObject.activeSelf);
        m_Host.Step();
        Assert.False(Arrow(0).sceneObject.activeSelf);
        // also on a frame that takes no time
        m_Hud.indicators.ShowIndicator(new Vector3(5f, 0f, 5f), 0f, -1);
        // Neither the lifetime nor the frame has any length here, so switching off cannot depend
        // on time having passed.
        m_Host.Step(0f);
        Assert.False(Arrow(0).sceneObject.activeSelf);
    }
}
