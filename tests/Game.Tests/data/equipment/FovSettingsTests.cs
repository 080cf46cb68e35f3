/*
 * Tests the zoom settings' arithmetic and the event channels that carry config assets to
 * listeners. Scope supplies one known configuration with a linear curve, so expected values can be
 * worked out by hand. The channel test wires listeners on inactive scene objects, activates them,
 * then writes to the channel and checks what arrived.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Game.Tests.Events;
using CharacterSelectionStateEvent = Fennick.Configs.DataTypes.Events.CharacterSelectionStateEvent;

namespace Game.Tests.Data.Equipment;

public class FovSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own host,
    /// and Dispose resets it afterwards.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static FovSettings Scope()
    {
        var curve = ConfigAsset.Create<CurveVariable>();
        curve.m_Value = AnimationCurve.Linear(0, 0, 1, 1);
        var fov = ConfigAsset.Create<FovSettings>("Scope");
        fov.m_Curve = curve;
        fov.m_MinZoomFov = 60;
        fov.m_MaxZoomFov = 10;
        fov.m_MinStep = 1;
        fov.m_MaxStep = 11;
        fov.m_StepCoefficient = 2;
        fov.m_ZoomAmplitude = 50;
        return fov;
    }

    /// <summary>
    /// Steps run from 1 to 11 and the field of view from 60 down to 10. Step 6 is (6 - 1) / (11 -
    /// 1) = 0.5 along the linear curve, giving 60 - 0.5 * 50 = 35.
    /// </summary>
    [Theory]
    [InlineData(1f, 60f)]
    [InlineData(6f, 35f)]
    [InlineData(11f, 10f)]
    public void TheFieldOfViewNarrowsAlongTheCurveFromTheMinimumStep(float step, float expected)
    {
        Assert.Equal(expected, Scope().GetFov(step), 3);
    }

    [Fact]
    public void ProgressAndStepsFollowTheSettings()
    {
        var fov = Scope();
        Assert.Equal(0.5f, fov.GetFovProgress(6, 11), 3);
        // 9 is the minimum step 1 plus 4 times the step coefficient 2.
        Assert.Equal(9f, fov.GetMaxStep(4));
        Assert.Equal((60f, 10f, 1f), (fov.GetMinFov(), fov.GetMaxFov(), fov.GetMinStep()));
    }

    [Fact]
    public void TheZoomChannelHandsTheSettingsToItsListener()
    {
        var channel = ConfigAsset.Create<FovSettingsEvent>();
        var owner = new SceneObject("zoom");
        // The object stays inactive until the channel and the response are in place, because the
        // listener needs both when it wakes.
        owner.SetActive(false);
        var listener = owner.AddComponent<FovSettingsListener>().Set("m_Event", channel);
        var seen = new List<FovSettings>();
        listener.Get<ResponseList<FovSettings>>("m_Response").AddListener(seen.Add);
        owner.SetActive(true);

        var scope = Scope();
        channel.value = scope;
        // Exactly one entry: activation with an unset channel delivered nothing, and the write
        // delivered once.
        Assert.Equal(new[] { scope }, seen);

        var states = ConfigAsset.Create<CharacterSelectionStateEvent>();
        var stateOwner = new SceneObject("slot");
        stateOwner.SetActive(false);
        var stateListener = stateOwner.AddComponent<CharacterSelectionStateListener>().Set("m_Event", states);
        var slots = new List<CharacterSelectionState>();
        stateListener.Get<ResponseList<CharacterSelectionState>>("m_Response").AddListener(slots.Add);
        stateOwner.SetActive(true);
        var bot = ConfigAsset.Create<CharacterSelectionState>();
        bot.m_EnumValue = CharacterSelectionState.ECharacterSelectionState.Bot;
        states.value = bot;
        Assert.Equal(CharacterSelectionState.ECharacterSelectionState.Bot, slots.Single().enumValue);
    }
}
