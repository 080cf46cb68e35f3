/*
 * Follows the event loggers through a client's life: none after StartClient, one shared by both
 * senders once the library's start has been processed, and none after Quit. A predefined event is
 * raised before and after the quit to see whether it reaches the library.
 */
using Engine;
using Fennick.Backend;
using Game.Tests.Backend.Client;

namespace Game.Tests.Backend.Analytics;

public class ClientAnalyticsTests : ClientTest
{
    [Fact]
    public void TheLibrarysStartInstallsOneEventLoggerForBothSendersUntilTheClientQuits()
    {
        try
        {
            // an earlier client (another test) may have installed its own
            PredefinedVarnexEvent.s_EventLogger = null;
            ParameteredVarnexEvent.s_EventLogger = null;
            Allowed.value = true;
            StartClient();
            Assert.Null(PredefinedVarnexEvent.s_EventLogger);

            // The start is only queued by the push; the logger appears once the clock has passed.
            Fake.PushStart();
            Clock.Pass();

            Assert.NotNull(PredefinedVarnexEvent.s_EventLogger);
            Assert.Same(PredefinedVarnexEvent.s_EventLogger, ParameteredVarnexEvent.s_EventLogger);
            var asset = ConfigAsset.Create<PredefinedVarnexEvent>();
            (asset.m_PlayerId, asset.m_Type, asset.m_Class, asset.m_Object, asset.m_Modifier, asset.m_Action, asset.m_Value)
                = ("p-7", "UI", "Shop", "Button", "Gold", "Click", 3);
            asset.RaiseEvent();

            var sent = Assert.Single(Fake.CallsTo("Varnex_RequestSender_LogEvent"));
            // The first argument is skipped, and the rest shows that the player id "p-7" is not
            // handed to the library.
            Assert.Equal(new object?[] { "UI", "Shop", "Button", "Gold", "Click", 3 }, sent.Args[1..]);

            // after the quit the released library's request sender is never called again
            Clock.Open();
            Client.Quit();
            Assert.Null(PredefinedVarnexEvent.s_EventLogger);
            Assert.Null(ParameteredVarnexEvent.s_EventLogger);
            asset.RaiseEvent();
            // The count is still one, so the second raise made no call.
            Assert.Single(Fake.CallsTo("Varnex_RequestSender_LogEvent"));
        }
        finally
        {
            // Runs after a failed assertion too, so the static loggers do not leak into other
            // tests.
            PredefinedVarnexEvent.s_EventLogger = null;
            ParameteredVarnexEvent.s_EventLogger = null;
        }
    }
}
