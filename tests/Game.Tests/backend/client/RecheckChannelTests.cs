/*
 * Checks that starting the client copies its recheck event asset into a static field of the
 * new-state command, which is cleared before and after because static state outlives a test.
 */
using Engine;
using Fennick;
using SOEvents;

namespace Game.Tests.Backend.Client;

public class RecheckChannelTests : ClientTest
{
    [Fact]
    public void TheClientHandsItsRecheckChannelToTheNewStateCommandWhenCreated()
    {
        var recheck = ConfigAsset.Create<SOEvent>("RecheckNotifications");
        Client.m_RecheckNotifications = recheck;
        VarnexRemoveNewState.m_RecheckNotificationsSO = null;

        StartClient();

        Assert.Same(recheck, VarnexRemoveNewState.m_RecheckNotificationsSO);
        VarnexRemoveNewState.m_RecheckNotificationsSO = null;
    }
}
