/*
 * Checks how MainMenuReconection translates the code written to m_code into the value of m_error,
 * and how it reports a device that has gone offline. The constructor makes the network reachable,
 * wires both channels while the component is inactive, and then activates it and steps the host
 * once. The tests write codes or change the static reachability, which Dispose resets, and look at
 * the resulting writes.
 */
using Engine;
using Fennick.Backend;
using SOEvents;

namespace Game.Tests.Backend.Matchmaking;

public sealed class MainMenuReconectionTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly IntEvent m_code = ConfigAsset.Create<IntEvent>();
    private readonly IntEvent m_error = ConfigAsset.Create<IntEvent>();
    private readonly List<int> m_writes = new();

    public MainMenuReconectionTests()
    {
        Platform.Reachability.current = Platform.NetworkReachability.ReachableViaLocalAreaNetwork;
        var component = new SceneObject("Reconnection");
        component.SetActive(false);
        var reconnection = component.AddComponent<MainMenuReconection>();
        reconnection.m_VarnexConnectionError = m_code;
        reconnection.m_ConnectionError = m_error;
        component.SetActive(true);
        m_host.Step();
        // Registered after the first step, so m_writes holds only what a test causes and nothing
        // from start-up.
        m_error.Register(() => m_writes.Add(m_error.value));
    }

    public void Dispose()
    {
        Platform.Reachability.Reset();
        m_host.Reset();
    }

    [Theory]
    [InlineData(8, 4)]
    [InlineData(10, 4)]
    [InlineData(9, 1)]
    [InlineData(1006, 6)]
    [InlineData(1014, 6)]
    [InlineData(1017, 6)]
    [InlineData(1009, 2)]
    [InlineData(1010, 7)]
    [InlineData(1011, 7)]
    [InlineData(1029, 3)]
    [InlineData(5006, 3)]
    [InlineData(11, 10)]
    [InlineData(1005, 10)]
    [InlineData(4007, 9)]
    public void EachCodeMapsToItsConnectionError(int code, int expected)
    {
        m_code.value = code;

        Assert.Equal(expected, m_error.value);
    }

    [Fact]
    public void ASuccessClearsTheErrorARepeatIsWrittenOnceAndAnUnknownCodeChangesNothing()
    {
        // Of the four writes, the first gives 7, its repeat and the unknown 77 give nothing, and
        // -1 gives 0.
        m_code.value = 1011;
        m_code.value = 1011;
        m_code.value = 77;
        m_code.value = -1;

        Assert.Equal(new[] { 7, 0 }, m_writes);
    }

    [Fact]
    public void AnOfflineDevicePublishesTheNoInternetCodeAfterTheIntervalAndOnlyOnce()
    {
        m_code.value = -1;
        Platform.Reachability.current = Platform.NetworkReachability.NotReachable;
        var codeWrites = 0;
        m_code.Register(() => codeWrites++);

        // The steps bracket the interval: nothing is written at 0.9 s, and the code is out once
        // 1.1 s have passed. The extra 2 s show that it is not published again while the device
        // stays offline. Code 9 then maps to error 1, as in the table above.
        m_host.StepSeconds(0.9f);
        Assert.Equal(0, codeWrites);
        m_host.StepSeconds(0.2f);
        m_host.StepSeconds(2f);

        Assert.Equal(1, codeWrites);
        Assert.Equal(9, m_code.value);
        Assert.Equal(1, m_error.value);
    }
}
