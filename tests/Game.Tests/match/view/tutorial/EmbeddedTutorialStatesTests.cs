/*
 * Checks that tutorial progress survives a restart of the client on the embedded backend. Start
 * makes the progress object and a client and waits for the stored states; Stop takes both down
 * while the backend stays up. The settings event, the received flag and the three channels belong
 * to the test and live through both runs, so they have to be reset by hand wherever an old value
 * could pass for a loaded one.
 */
using Engine;
using Fennick.Backend;
using Fennick.Tutorial;
using Game.Tests.Backend.Client;
using Game.Tests.Events;
using SOEvents;
using Varnex.Local.Server;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>The tutorial progress through the game's backend client on the embedded backend, over a restart.</summary>
public sealed class EmbeddedTutorialStatesTests : IDisposable
{
    private const string Key = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";

    private readonly HeadlessHost m_Host = new();
    private readonly EmbeddedBackend m_Backend;
    private readonly VarnexSettingsEvent m_Settings = ConfigAsset.Create<VarnexSettingsEvent>();
    private readonly BoolEvent m_Received = ConfigAsset.Create<BoolEvent>();
    private readonly IntEvent[] m_Channels = { ConfigAsset.Create<IntEvent>(), ConfigAsset.Create<IntEvent>(), ConfigAsset.Create<IntEvent>() };
    private VarnexClient? m_Client;
    private TutorialStates? m_States;

    public EmbeddedTutorialStatesTests() => m_Backend = new EmbeddedBackend(m_Host, Key, "tutorial-player", "fennick-tutorial-states");

    public void Dispose() => m_Backend.Dispose();

    // the progress object stands in the persistent scene: its blob is registered before the session opens
    private void Start()
    {
        // Cleared first, because a true left by the previous run would end the wait below before
        // the new client has received anything.
        m_Received.value = false;
        var holder = new SceneObject("TutorialProgress");
        holder.SetActive(false);
        m_States = holder.AddComponent<TutorialStates>()
            .Set("m_Settings", m_Settings).Set("m_ReceivedBlobs", m_Received).Set("m_StateEvents", m_Channels);
        holder.SetActive(true);
        m_Client = m_Backend.StartClient(new BackendOptions { DataDirectory = m_Backend.Dir, FlushDelayMillis = 10 }, _ => { },
            configure: c => c.m_VarnexSettings = m_Settings);
        m_Host.Step();
        m_Backend.StepUntil(() => m_Received.value, "the stored tutorial states");
    }

    private void Stop()
    {
        m_Client!.Quit();
        SceneObject.Destroy(m_Client.sceneObject);
        SceneObject.Destroy(m_States!.sceneObject);
        // A frame is run after the destroy calls so that the old objects are gone before the next
        // Start.
        m_Host.Step();
    }

    [Fact]
    public void TheProgressIsStoredForTheAccountAndComesBackAfterARestart()
    {
        Start();
        Assert.Equal(new[] { 0, 0, 0 }, m_Channels.Select(c => c.value));
        Assert.Equal(1, m_States!.blobsMade);

        // Cleared before the writes, so the next true belongs to the backend's answer; stopping
        // before it could lose the progress.
        m_Received.value = false;
        m_Channels[0].value = 2;
        m_Channels[2].value = 1;
        // the backend answers a stored write with the new value, which is read like any other
        m_Backend.StepUntil(() => m_Received.value, "the written tutorial states");
        Stop();

        // The channels outlive the restart, so without zeroing them the 2 and 1 expected below
        // could simply be left over.
        foreach (var channel in m_Channels)
            channel.value = 0;
        Start();
        Assert.Equal(new[] { 2, 0, 1 }, m_Channels.Select(c => c.value));
        // Loading sets the channels, and this new progress object must not send those values back
        // as if the player had made progress.
        Assert.Equal(0, m_States!.writes);
    }
}
