/*
 * Drives the reconnection resolver through two integer channels, the connection state and the
 * connection error, and counts the searches and menu returns it asks for. A channel write reaches
 * the resolver at once, so asserts can follow it directly; only the delays need the host to step
 * game time. In these tests state 0 is a match found, 1 a loss before the handshake, 2 a loss
 * after it, 3 the menu and 4 a search. The resolver writes 3 itself when it gives up.
 */
using Engine;
using Fennick;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Match.Reconnection;

/// <summary>
/// The resolver's table on its own. Matchmaking is a small stand-in here: a request writes "searching" (4), as the
/// matchmaking component does when it starts a search (the real one is in <see cref="MatchmakingReconnectionTests"/>).
/// </summary>
public sealed class ReconnectionResolverTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);
    private readonly IntEvent m_State = ConfigAsset.Create<IntEvent>("ConnectionState");
    private readonly IntEvent m_Error = ConfigAsset.Create<IntEvent>("ConnectionError");
    private readonly SOEvent m_Request = ConfigAsset.Create<SOEvent>("RequestMatchMaking");
    private readonly SOEvent m_Return = ConfigAsset.Create<SOEvent>("ReturnToMainMenu");
    private readonly StringEvent m_Session = ConfigAsset.Create<StringEvent>("Session");
    private readonly StringEvent m_Player = ConfigAsset.Create<StringEvent>("Player");
    private readonly EndpointEvent m_Endpoint = ConfigAsset.Create<EndpointEvent>();
    private readonly GameClientAuth m_Auth = ConfigAsset.Create<GameClientAuth>();
    private readonly ReconnectionResolver m_Resolver;
    private int m_Requests;
    private int m_Returns;

    /// <summary>
    /// Session and endpoint start out defined, so a test can see the resolver clear them.
    /// </summary>
    public ReconnectionResolverTests()
    {
        m_Auth.Set("m_PlayerSessionId", m_Session).Set("m_PlayerId", m_Player).Set("m_Endpoint", m_Endpoint);
        m_Player.value = "P";
        m_Session.value = "S";
        m_Endpoint.value = new EndpointEvent.Endpoint("127.0.0.1", 1);
        // The state is written inside the raise, so 4 arrives while the resolver is still handling
        // the state that made it ask.
        m_Request.Register(() => { m_Requests++; m_State.value = 4; });
        m_Return.Register(() => m_Returns++);
        var root = new SceneObject("Resolver");
        // The object stays inactive until its fields are set, so the resolver does not become
        // active with channels missing.
        root.SetActive(false);
        m_Resolver = root.AddComponent<ReconnectionResolver>().Set("m_Auth", m_Auth).Set("m_ReturnToTheMainMenu", m_Return)
            .Set("m_ConnectionState", m_State).Set("m_ConnectionError", m_Error).Set("m_RequestMatchMaking", m_Request);
        root.SetActive(true);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Session and endpoint are written before state 0, so whoever reacts to the state finds the
    /// new match complete.
    /// </summary>
    private void Found()
    {
        m_Session.value = "S2";
        m_Endpoint.value = new EndpointEvent.Endpoint("127.0.0.1", 2);
        m_State.value = 0;
    }

    [Fact]
    public void ALossBeforeTheHandshakeTriesOnceThenReturnsToTheMenu()
    {
        // The first loss uses up the single try: one request, with session and endpoint cleared.
        // The second loss makes no request but returns to the menu, and the try count goes back to
        // 0.
        m_State.value = 1;
        Assert.Equal(1, m_Requests);
        Assert.Equal("", m_Session.value);
        Assert.False(m_Endpoint.value.m_Defined);
        Assert.False(m_Auth.IsDefined());

        Found();
        m_State.value = 1;
        Assert.Equal(1, m_Requests);
        Assert.Equal(1, m_Returns);
        Assert.Equal(3, m_State.value);
        Assert.Equal(0, m_Resolver.reconnectionTries);
    }

    [Fact]
    public void ALossAfterTheHandshakeReturnsAfterThreeSecondsWhateverFollows()
    {
        m_State.value = 2;
        // 2.5 s is short of the three seconds, and 2.5 + 0.75 = 3.25 s is past them.
        m_Host.StepSeconds(2.5f);
        Assert.Equal(0, m_Returns);
        m_State.value = 4; // a new state does not cancel the return
        m_Host.StepSeconds(0.75f);
        Assert.Equal(1, m_Returns);
        Assert.Equal(3, m_State.value);
    }

    [Fact]
    public void ASearchWithoutInternetRetriesAfterFifteenSecondsAndReturnsAfterThirty()
    {
        m_State.value = 4;
        m_Error.value = 1;
        Assert.True(m_Resolver.timeoutRunning);
        // The checks fall at 14.75 s, 15.25 s and 30.25 s, around the limits of 15 and 30. The
        // retry writes 4 again, which must not start the time-out over, or the return would come
        // too late for the last check.
        m_Host.StepSeconds(14.75f);
        Assert.Equal(0, m_Requests);
        m_Host.StepSeconds(0.5f);
        Assert.Equal(1, m_Requests);
        Assert.Equal(0, m_Returns);
        m_Host.StepSeconds(15f);
        Assert.Equal(1, m_Requests);
        Assert.Equal(1, m_Returns);
        Assert.False(m_Resolver.timeoutRunning);
    }

    [Fact]
    public void InternetBackDuringASearchRetriesAtOnce()
    {
        m_State.value = 4;
        m_Error.value = 1;
        // The error going from 1 to 0 during a search asks again without waiting for the 15
        // seconds and stops the time-out.
        m_Error.value = 0;
        Assert.Equal(1, m_Requests);
        Assert.False(m_Resolver.timeoutRunning);
    }

    [Fact]
    public void InternetBackOutsideASearchDoesNothing()
    {
        // The state is not 4 here, so neither losing the connection nor getting it back starts
        // anything.
        m_Error.value = 1;
        m_Error.value = 0;
        Assert.Equal(0, m_Requests);
        Assert.False(m_Resolver.timeoutRunning);
    }

    [Fact]
    public void EqualStatesInARowReactOnce()
    {
        m_State.value = 1;
        m_State.value = 4; // from the stand-in matchmaking already; written again
        m_State.value = 4;
        Assert.Equal(1, m_Requests);
        Found();
        m_State.value = 0;
        // The second 2 must not start another three-second wait, so one return is counted after
        // 3.25 s.
        m_State.value = 2;
        m_State.value = 2;
        m_Host.StepSeconds(3.25f);
        Assert.Equal(1, m_Returns);
    }

    [Fact]
    public void FoundStopsTheTimeOut()
    {
        m_State.value = 4;
        m_Error.value = 1;
        Found();
        Assert.False(m_Resolver.timeoutRunning);
        // 20 s is well past the 15 s retry, so a time-out still running would have made a request.
        m_Host.StepSeconds(20f);
        Assert.Equal(0, m_Requests);
    }
}
