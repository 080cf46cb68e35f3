/*
 * Checks a component that mirrors a row of integer channels into a stored blob and copies that
 * blob back into the channels. Make builds the component around channels from Channels, Stored
 * decodes what its blob holds, and Deliver plays the part of a backend update. A channel change is
 * written at once, while an update is read a frame later, so reading tests step the host before
 * they look at the results. The cases also cover short or foreign content, a foreign blob, a
 * worker thread, repeated settings and settings that arrive late.
 */
using Engine;
using Fennick.Backend;
using Fennick.Tutorial;
using Game.Tests.Backend.Embedded;
using Game.Tests.Events;
using SOEvents;
using Varnex.Context;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>The progress channels mirrored into the blob "TutStates" and read back from it.</summary>
public sealed class TutorialStatesTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly EmbeddedSession m_Session = new();
    private readonly VarnexSettingsEvent m_Settings = ConfigAsset.Create<VarnexSettingsEvent>();
    private readonly BoolEvent m_Received = ConfigAsset.Create<BoolEvent>();

    public void Dispose()
    {
        m_Host.Reset();
        m_Session.Dispose();
    }

    /// <summary>
    /// Values are set before the component registers on the channels, so these assignments do not
    /// add to its write count.
    /// </summary>
    private static IntEvent[] Channels(params int[] values) => values.Select(v =>
    {
        var channel = ConfigAsset.Create<IntEvent>();
        channel.value = v;
        return channel;
    }).ToArray();

    private TutorialStates Make(IntEvent[] channels, bool withSettings = true)
    {
        // Without settings the component has no blob to write to, which is the state the
        // late-settings test starts from.
        if (withSettings)
            m_Settings.value = m_Session.settings;
        var holder = new SceneObject("TutorialStates");
        // The object stays inactive until its references are set, so that activation finds the
        // settings and channels in place.
        holder.SetActive(false);
        var states = holder.AddComponent<TutorialStates>()
            .Set("m_Settings", m_Settings).Set("m_ReceivedBlobs", m_Received).Set("m_StateEvents", channels);
        holder.SetActive(true);
        m_Host.Step();
        return states;
    }

    /// <summary>
    /// The cast yields null for an empty blob or another record type, so a comparison with an array
    /// fails cleanly instead of throwing.
    /// </summary>
    private static int[]? Stored(Blob blob) => (VarnexUtils.Blobs.ReadObjectBlob(blob) as TutorialStates.State)?.states;

    // what another device wrote, arriving as the backend's data update
    private void Deliver(TutorialStates states, params int[] stored)
    {
        // The content must be in the blob before the update is announced, and the step afterwards
        // is needed because the read waits for the next frame.
        VarnexUtils.Blobs.SetBlob(states.blob!, (object)new TutorialStates.State { states = stored });
        states.OnDataUpdate(states.blob!, false);
        m_Host.Step();
    }

    [Fact]
    public void StatesTwoZeroOneAreWrittenAndReadBackWithWritingSuppressedWhileTheChannelsAreSet()
    {
        var channels = Channels(0, 0, 0);
        var states = Make(channels);
        channels[0].value = 2;
        channels[2].value = 1;
        Assert.Equal(new[] { 2, 0, 1 }, Stored(states.blob!));
        Assert.Equal(2, states.writes);

        // Moves the channels away from the stored 2, 0, 1, so the delivery has to change all
        // three. The write count is sampled after this loop and leaves these changes out.
        foreach (var channel in channels)
            channel.value = 9;
        int writes = states.writes;
        Deliver(states, 2, 0, 1);

        Assert.Equal(new[] { 2, 0, 1 }, channels.Select(c => c.value));
        // An unchanged count shows that setting channels from the blob does not write back. A
        // write after the first channel would have stored the half-read row 2, 9, 9.
        Assert.Equal(writes, states.writes);
        Assert.Equal(new[] { 2, 0, 1 }, Stored(states.blob!));
        Assert.True(m_Received.value);
    }

    [Fact]
    public void FourChannelsAgainstThreeStoredSetThreeRaiseTheFourthAndTheNextWriteStoresFour()
    {
        var channels = Channels(0, 0, 0, 4);
        var states = Make(channels);
        int fourthRaised = 0;
        channels[3].Register(() => fourthRaised++);

        Deliver(states, 5, 6, 7);
        // Three stored values cover indexes 0 to 2. The fourth channel keeps its 4 but is still
        // raised once, so its listeners run too.
        Assert.Equal(new[] { 5, 6, 7, 4 }, channels.Select(c => c.value));
        Assert.Equal(1, fourthRaised);

        channels[1].value = 8;
        Assert.Equal(new[] { 5, 8, 7, 4 }, Stored(states.blob!));
    }

    [Fact]
    public void AnEmptyBlobOrOneHoldingAnotherRecordRaisesEveryChannelUnchangedAndStillCountsAsReceived()
    {
        var channels = Channels(3, 1);
        var states = Make(channels);
        int raised = 0;
        foreach (var channel in channels)
            channel.Register(() => raised++);

        // Nothing has been written to the blob yet, so the read finds no states.
        states.OnDataUpdate(states.blob!, false);
        m_Host.Step();
        Assert.Equal(2, raised);
        Assert.True(m_Received.value);

        // Cleared so that the later check cannot pass on the flag left by the first update.
        m_Received.value = false;
        using var log = Log.Capture();
        VarnexUtils.Blobs.SetBlob(states.blob!, (object)"not states");
        states.OnDataUpdate(states.blob!, false);
        m_Host.Step();
        Assert.Equal(new[] { 3, 1 }, channels.Select(c => c.value));
        // Two channels raised by two updates make four.
        Assert.Equal(4, raised);
        Assert.True(m_Received.value);
        Assert.Contains(log.Errors, l => l.message.Contains("not tutorial states", StringComparison.Ordinal));
    }

    [Fact]
    public void ADataUpdateForABlobOfAnotherNameReadsNothing()
    {
        var channels = Channels(1);
        var states = Make(channels);
        var other = VarnexUtils.Blobs.CreateBlob(m_Session.settings, "OfferTimestamps", (_, _) => { }, (_, _) => { }, (_, _) => { });
        // The component's own blob holds 7, so a read that ignored the name of the updated blob
        // would turn the channel from 1 to 7.
        VarnexUtils.Blobs.SetBlob(states.blob!, (object)new TutorialStates.State { states = new[] { 7 } });

        states.OnDataUpdate(other, false);
        m_Host.StepFrames(2);

        Assert.Equal(1, channels[0].value);
        Assert.False(m_Received.value);
    }

    [Fact]
    public void ADataUpdateOnTheBackendThreadIsReadOnTheNextFrameOnTheMainThread()
    {
        var channels = Channels(0);
        var states = Make(channels);
        VarnexUtils.Blobs.SetBlob(states.blob!, (object)new TutorialStates.State { states = new[] { 6 } });
        var blob = states.blob!;
        var worker = new Thread(() => states.OnDataUpdate(blob, false));
        worker.Start();
        // Joining ensures the call has returned before the check, so the 0 shows a postponed read
        // and not a thread that had yet to run.
        worker.Join();
        Assert.Equal(0, channels[0].value);

        m_Host.Step();
        Assert.Equal(6, channels[0].value);
    }

    [Fact]
    public void RaisingTheSameSettingsAgainKeepsTheOneBlobInsteadOfRegisteringAnother()
    {
        var channels = Channels(0);
        var states = Make(channels);
        var first = states.blob;

        m_Settings.value = m_Settings.value;
        m_Settings.Raise();

        Assert.Equal(1, states.blobsMade);
        Assert.Same(first, states.blob);
        // The channel must still write to the first blob after the repeated raises.
        channels[0].value = 4;
        Assert.Equal(new[] { 4 }, Stored(first!));
    }

    [Fact]
    public void AProgressChangeBeforeTheSettingsExistIsKeptAndWrittenOnceTheBlobExists()
    {
        var channels = Channels(0, 0);
        var states = Make(channels, withSettings: false);
        channels[1].value = 3;
        Assert.Null(states.blob);
        Assert.True(states.writePending);
        Assert.Equal(new[] { 0, 3 }, states.state.states);

        // No frame is stepped here: assigning the settings creates the blob and flushes the
        // pending 0, 3 in the same call.
        m_Settings.value = m_Session.settings;
        Assert.NotNull(states.blob);
        Assert.False(states.writePending);
        Assert.Equal(new[] { 0, 3 }, Stored(states.blob!));
    }
}
