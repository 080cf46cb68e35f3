using System.Globalization;
using Engine;
using Fennick;
using Game.Tests.Events;
using StringEvent = SOEvents.StringEvent;

namespace Game.Tests.Match.Auth;

public sealed class GameClientAuthTests
{
    private readonly StringEvent m_Session = ConfigAsset.Create<StringEvent>("Session");
    private readonly StringEvent m_Player = ConfigAsset.Create<StringEvent>("Player");
    private readonly EndpointEvent m_Endpoint = ConfigAsset.Create<EndpointEvent>();
    private readonly GameClientAuth m_Auth = ConfigAsset.Create<GameClientAuth>();
    private readonly List<string> m_Completed = new();
    private readonly List<string> m_EndpointSeen = new();

    public GameClientAuthTests()
    {
        m_Auth.Set("m_PlayerSessionId", m_Session).Set("m_PlayerId", m_Player).Set("m_Endpoint", m_Endpoint);
        m_Auth.RegisterCheckers();
        m_Auth.RegisterListener(e => m_Completed.Add(e.ToString()));
        m_Endpoint.RegisterListener(e => m_EndpointSeen.Add(e.ToString()));
    }

    /// <summary>
    /// Each step: p = player id, s = session id, e = endpoint (host:port), r = endpoint reset, u = undefine directly,
    /// d = a direct <see cref="GameClientAuth.RaiseDefined"/>.
    /// </summary>
    [Theory]
    [InlineData("e=a:1", "", false)] // endpoint while session and player are empty
    [InlineData("p=P|e=a:1", "", false)] // session still empty
    [InlineData("p=P|s=S|e=a:1", "a:1", true)] // completes once, at the endpoint
    [InlineData("p=P|e=a:1|s=S", "a:1", true)] // completes at the session
    [InlineData("p=P|s=S|e=a:1|e=b:2", "a:1,b:2", true)] // a change while complete notifies again
    [InlineData("p=P|s=S|e=a:1|s=", "a:1", false)] // clearing the session notifies no one
    [InlineData("p=P|s=S|e=a:1|s=|s=T", "a:1,a:1", true)] // a new session with the old, still defined endpoint
    [InlineData("p=P|s=S|e=a:1|u|s=T", "a:1", false)] // undefined directly: the next session waits for an endpoint
    [InlineData("p=P|s=S|e=a:1|r|s=T", "a:1", false)] // matchmaking stopped
    [InlineData("s=S|e=a:1|p=", "", false)] // an empty player id is not known
    // a write that changes nothing is no change: a delivered document writes the player id again mid-match
    [InlineData("p=P|s=S|e=a:1|p=P", "a:1", true)]
    [InlineData("p=P|s=S|e=a:1|s=S|e=a:1", "a:1", true)]
    [InlineData("p=P|s=S|e=a:1|p=Q", "a:1,a:1", true)] // another player
    [InlineData("p=P|s=S|e=a:1|s=|s=S", "a:1,a:1", true)] // the same session again after it was cleared
    [InlineData("p=P|s=S|e=a:1|d", "a:1,a:1", true)] // a match client starting asks with what is there
    public void AuthCompletesAfterEveryChangeWhileAllThreeAreKnownAndNotOnAWriteThatChangesNothing(string steps, string completed, bool defined)
    {
        foreach (string step in steps.Split('|'))
        {
            string[] parts = step.Split('=', 2);
            switch (parts[0])
            {
                case "p": m_Player.value = parts[1]; break;
                case "s": m_Auth.sessionId = parts[1]; break;
                case "e":
                    string[] hostPort = parts[1].Split(':');
                    m_Endpoint.value = new EndpointEvent.Endpoint(hostPort[0], int.Parse(hostPort[1], CultureInfo.InvariantCulture));
                    break;
                case "r": m_Endpoint.Reset(); break;
                case "u": m_Endpoint.value.m_Defined = false; break;
                case "d": m_Auth.RaiseDefined(); break;
            }
        }

        Assert.Equal(completed, string.Join(",", m_Completed));
        Assert.Equal(defined, m_Auth.IsDefined());
    }

    [Fact]
    public void SettingTheEndpointNotifiesItsOwnListenersEvenWhenAuthIsIncomplete()
    {
        m_Endpoint.value = new EndpointEvent.Endpoint("h", 6000);
        Assert.Equal(["h:6000"], m_EndpointSeen);
        Assert.Empty(m_Completed);
        Assert.True(m_Endpoint.value.m_Defined);
    }

    [Fact]
    public void UnregisteredCheckersNoLongerComplete()
    {
        m_Auth.UnregisterCheckers();
        m_Player.value = "P";
        m_Session.value = "S";
        m_Endpoint.value = new EndpointEvent.Endpoint("h", 1);
        Assert.Empty(m_Completed);
        m_Auth.RaiseDefined();
        Assert.Equal(["h:1"], m_Completed);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AResettableEndpointIsUndefinedEveryTimeItIsLoaded(bool resetable, bool definedAfterLoad)
    {
        var endpoint = (EndpointEvent)ConfigAsset.CreateUninitialized(typeof(EndpointEvent), "Endpoint");
        endpoint.Set("m_Resetable", resetable)
            .Set("m_Value", new EndpointEvent.Endpoint("stored", 7) { m_Defined = true });
        endpoint.RunLoadHooks();
        Assert.Equal(definedAfterLoad, endpoint.value.m_Defined);
        Assert.Equal(definedAfterLoad ? "stored" : null, endpoint.value.m_Host);
    }
}
