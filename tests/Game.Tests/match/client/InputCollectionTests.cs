/*
 * Raises input on the channels of a MatchScene and reads back the client message that results.
 * Assigning a channel makes the client collect an entry, and Serialize then runs ProcessInput and
 * the serializer's Finish and parses the bytes. A deviation step has to be set before the channel
 * that should report it, since an entry takes the steps at the moment it is collected. The last
 * two tests need no scene data and check how the port is read from command-line words.
 */
using System.Numerics;
using Engine;
using Fennick;
using Google.FlatBuffers;
using static Fennick.GameRoom.Utils;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.Client;

/// <summary>Collected input entries as they leave in the next client message (no connection needed).</summary>
public sealed class InputCollectionTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before the scene creates its
    /// objects.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly MatchScene m_Scene = new();

    /// <summary>
    /// The first frame runs the components' start, in which the pinger disables itself, so the
    /// messages built here carry no ping.
    /// </summary>
    public InputCollectionTests() => m_Host.Step();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// ProcessInput has to come before Finish, as it hands the collected input to the serializer.
    /// Finish gives null when nothing is pending, and that null is passed on.
    /// </summary>
    private FB.ClientData? Serialize()
    {
        m_Scene.Client.ProcessInput();
        byte[]? message = m_Scene.Serializer.Finish();
        return message == null ? null : FB.ClientData.GetRootAsClientData(new ByteBuffer(message));
    }

    [Fact]
    public void AZeroSwipeWithAnUnchangedDeviationSendsNothing()
    {
        m_Scene.InputDelta.value = Vector3.Zero;
        // The swipe is still collected as an entry; it is left out only when the message is built.
        Assert.Single(m_Scene.Client.collectedInput);
        Assert.Null(Serialize());
    }

    [Fact]
    public void AZeroSwipeWithAChangedDeviationSendsShotDataAndTimestampOnly()
    {
        m_Scene.Idle.m_ProgressableStep = new ProgressableStep(3, 0.25f);
        m_Scene.InputDelta.value = Vector3.Zero;
        FB.InputData entry = Serialize()!.Value.CollectedInput(0)!.Value;
        Assert.Null(entry.DeltaSwipe);
        Assert.Equal(FB.ActionType.None, entry.Action);
        Assert.Null(entry.ZoomStep);
        Assert.Equal(3, entry.ShotData!.Value.IdleProgress!.Value.StepIndex);
        Assert.Equal(0.25f, entry.ShotData!.Value.IdleProgress!.Value.StepTime);
    }

    [Fact]
    public void ShotsReportTheirHitAndCarryShotDataOnlyWhenTheDeviationMoved()
    {
        m_Scene.Recoil.m_ProgressableStep = new ProgressableStep(1, 0.5f);
        m_Scene.Shot.value = true; // raised: the first shot reports the moved deviation
        // Assigning raises the channel even if the value stays the same, so three assignments give
        // three entries. The value tells whether the shot hit: true becomes HitShoot, false
        // becomes Shoot.
        m_Scene.Shot.value = false;
        m_Scene.Shot.value = false;
        FB.ClientData data = Serialize()!.Value;

        Assert.Equal(3, data.CollectedInputLength);
        Assert.Equal(FB.ActionType.HitShoot, data.CollectedInput(0)!.Value.Action);
        Assert.NotNull(data.CollectedInput(0)!.Value.ShotData);
        Assert.Equal(FB.ActionType.Shoot, data.CollectedInput(1)!.Value.Action);
        Assert.Null(data.CollectedInput(1)!.Value.ShotData);
        Assert.Null(data.CollectedInput(2)!.Value.ShotData);
    }

    [Fact]
    public void ASwipeAndAShotInOneFrameReportTheirOwnDeviations()
    {
        m_Scene.Idle.m_ProgressableStep = new ProgressableStep(1, 0.1f);
        m_Scene.InputDelta.value = new Vector3(1, 0, 0);
        // The steps change between the swipe and the shot, yet both go out in one message. Entry 0
        // must keep (1, 0.1) with recoil 0 and entry 1 must have (2, 0.2) with recoil 4; steps
        // read only at sending would give both entries the later values.
        m_Scene.Idle.m_ProgressableStep = new ProgressableStep(2, 0.2f);
        m_Scene.Recoil.m_ProgressableStep = new ProgressableStep(4, 0.4f);
        m_Scene.Shot.value = true;
        FB.ClientData data = Serialize()!.Value;

        FB.ShotData swipe = data.CollectedInput(0)!.Value.ShotData!.Value;
        FB.ShotData shot = data.CollectedInput(1)!.Value.ShotData!.Value;
        Assert.Equal((1, 0.1f, 0), (swipe.IdleProgress!.Value.StepIndex, swipe.IdleProgress!.Value.StepTime, swipe.RecoilProgress!.Value.StepIndex));
        Assert.Equal((2, 0.2f, 4), (shot.IdleProgress!.Value.StepIndex, shot.IdleProgress!.Value.StepTime, shot.RecoilProgress!.Value.StepIndex));
    }

    [Fact]
    public void EntriesKeepTheirOrderAndAssetLoadsAddUp()
    {
        m_Scene.InputDelta.value = new Vector3(1, -2, 0.5f);
        m_Scene.Client.Hide(true);
        m_Scene.Client.ChangeZoom(-1f); // no zoom change and nothing else: left out
        m_Scene.Client.ToggleBinoculars();
        m_Scene.Client.SendAssetsLoaded();
        m_Scene.Client.SendAssetsLoaded();
        FB.ClientData data = Serialize()!.Value;

        // Four inputs leave three entries: the dropped zoom takes no index, so the binoculars come
        // right after the cover at 2. The two asset loads are summed in a field of their own.
        Assert.Equal(3, data.CollectedInputLength);
        Assert.Equal(new Vector3(1, -2, 0.5f), FB.Utils.ToVector3(data.CollectedInput(0)!.Value.DeltaSwipe));
        Assert.Equal(FB.ActionType.CoverIn, data.CollectedInput(1)!.Value.Action);
        Assert.Equal(FB.ActionType.Binoculars, data.CollectedInput(2)!.Value.Action);
        Assert.Equal(2, data.AssetLoads!.Value.I);
        Assert.Null(data.Ping);
        Assert.Null(Serialize()); // everything pending went out
    }

    /// <summary>
    /// Without the option the port is 6000, words before the option are skipped, and of two options
    /// the first wins: 12, not 13.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 6000)]
    [InlineData(new[] { "game", "-port", "7001" }, 7001)]
    [InlineData(new[] { "-port", "12", "-port", "13" }, 12)]
    public void ThePortComesFromTheCommandLine(string[] args, int port)
    {
        Assert.Equal(port, GetPortFromCommmandArgs(args));
    }

    /// <summary>
    /// A missing value fails like a value that is no number, instead of falling back to 6000.
    /// </summary>
    [Fact]
    public void APortOptionWithoutAValueIsRefused()
    {
        Assert.Throws<FormatException>(() => GetPortFromCommmandArgs(["-port"]));
        Assert.Throws<FormatException>(() => GetPortFromCommmandArgs(["-port", "x"]));
    }
}
