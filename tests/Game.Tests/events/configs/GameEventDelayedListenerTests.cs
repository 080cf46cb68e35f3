/*
 * Checks a listener that answers a raised GameEvent with one response after a countdown in scaled
 * time. Make wires the listener on an inactive object, activates it and steps one frame; its
 * response callback then records Time.time, so a test compares recorded times with a start time it
 * read itself. Each host step is one 0.1 s frame, and Dispose resets the host after every test.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Game.Tests.Events.Configs;

public class GameEventDelayedListenerTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly HeadlessHost m_Host = new(Frame);

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Fields are set while the object is inactive, so the listener already has its channel and
    /// delay when activation runs its registration in either mode. The step before returning keeps
    /// the activation frame out of the times the caller measures.
    /// </summary>
    private (SceneObject owner, GameEventDelayedListener listener, GameEvent channel, List<float> responses) Make(float delay, bool registerInAwake)
    {
        var channel = ConfigAsset.Create<GameEvent>();
        var owner = new SceneObject("delayed");
        owner.SetActive(false);
        var listener = owner.AddComponent<GameEventDelayedListener>();
        listener.Set("m_Event", channel).Set("m_ResponseDelayInSeconds", delay).Set("m_RegisterInAwake", registerInAwake);
        var responses = new List<float>();
        listener.Get<ResponseList>("m_Response").AddListener(() => responses.Add(Time.time));
        owner.SetActive(true);
        m_Host.Step();
        return (owner, listener, channel, responses);
    }

    private void StepUntil(float start, float seconds)
    {
        // Summed 0.1 s frames can land slightly below the target; without the tolerance that
        // rounding would cost one extra frame.
        while (Time.time - start < seconds - 1e-4f)
            m_Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARaiseDuringTheCountdownPostponesTheSingleResponse(bool registerInAwake)
    {
        var (_, _, channel, responses) = Make(1f, registerInAwake);
        float start = Time.time;
        channel.Raise();
        StepUntil(start, 0.6f);
        // This restarts the full 1 s at about 0.6 s, so the response is due near 1.6 s, not at 1.0
        // s.
        channel.Raise();
        StepUntil(start, 5f);

        Assert.Single(responses);
        // The first frame after 1.6 s.
        Assert.InRange(responses[0] - start, 1.6f, 1.6f + Frame + 1e-3f);
    }

    [Fact]
    public void DisablingPausesTheCountdownAndEnablingResumesIt()
    {
        var (_, listener, channel, responses) = Make(1f, registerInAwake: false);
        float start = Time.time;
        channel.Raise();
        StepUntil(start, 0.5f);
        listener.enabled = false;
        // Half a second is still to run, and the 2.5 s spent disabled would use it up several
        // times over if the countdown went on.
        StepUntil(start, 3f);
        Assert.Empty(responses);

        listener.enabled = true;
        float resumed = Time.time;
        StepUntil(resumed, 2f);
        Assert.Single(responses);
        Assert.InRange(responses[0] - resumed, 0.5f - 1e-3f, 0.5f + Frame + 1e-3f);
    }

    [Fact]
    public void ACountReachingTheDelayExactlyResponds()
    {
        // Two frames of 0.1 add up to 0.2 exactly in single precision.
        var (_, _, channel, responses) = Make(0.2f, registerInAwake: true);
        channel.Raise();
        m_Host.StepFrames(2);
        Assert.Single(responses);
        // Another 2 s, ten delays long, shows that the finished countdown does not start again by
        // itself.
        m_Host.StepFrames(20);
        Assert.Single(responses);
    }

    [Fact]
    public void StopCancelsAndAZeroTimeScalePauses()
    {
        var (_, listener, channel, responses) = Make(1f, registerInAwake: true);
        channel.Raise();
        m_Host.StepFrames(3);
        listener.Stop();
        m_Host.StepFrames(30);
        Assert.Empty(responses);

        channel.Raise();
        Time.timeScale = 0f;
        // Frames still run here, but scaled time stands still, so the 1 s countdown makes no
        // progress.
        m_Host.StepFrames(30);
        Assert.Empty(responses);
        Time.timeScale = 1f;
        m_Host.StepFrames(30);
        Assert.Single(responses);
    }

    [Fact]
    public void ANonPositiveDelayNeverResponds()
    {
        // A zero delay means no response at all, not an immediate one.
        var (_, _, channel, responses) = Make(0f, registerInAwake: true);
        channel.Raise();
        m_Host.StepFrames(10);
        Assert.Empty(responses);
    }
}
