/*
 * Sends one predefined event through the real EventLogger into an embedded session and reads it
 * back from the journal on disk. The backend must record its own player and ignore the id set on
 * the asset.
 */
using Fennick.Backend;
using Game.Tests.Backend.Embedded;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Backend.Analytics;

public class EmbeddedAnalyticsTests
{
    [Fact]
    public void AnEventReachesTheEmbeddedBackendsJournalUnderItsOwnPlayerNotTheOneTheGamePassed()
    {
        using var scope = new AnalyticsScope(analyticsStarted: false);
        using var session = new EmbeddedSession();
        session.Start();
        try
        {
            EventLogger.Install(new EventLogger(), session.requestSender!);
            var asset = Engine.ConfigAsset.Create<PredefinedVarnexEvent>();
            (asset.m_PlayerId, asset.m_Type, asset.m_Class, asset.m_Object, asset.m_Modifier, asset.m_Action, asset.m_Value)
                = ("someone-else", "UI", "Shop", "Button", "Gold", "Click", 3);

            asset.RaiseEvent();

            // Single fails on a missing or a second line, so one raise must give exactly one JSON
            // object. The asset's object is stored under the key "event".
            var line = JObject.Parse(Assert.Single(File.ReadAllLines(Path.Combine(session.directory, "analytics.jsonl"))));
            Assert.Equal(("UI", "Shop", "Button", "Gold", "Click", 3),
                ((string)line["type"]!, (string)line["class"]!, (string)line["event"]!, (string)line["modifier"]!, (string)line["action"]!, (int)line["value"]!));
            Assert.NotEqual("someone-else", (string?)line["player"]);
            // The inequality above would also hold for a missing player, so this check demands
            // that one was written.
            Assert.False(string.IsNullOrEmpty((string?)line["player"]));
        }
        finally
        {
            PredefinedVarnexEvent.s_EventLogger = null;
            ParameteredVarnexEvent.s_EventLogger = null;
        }
    }
}
