/*
 * Reports a claim in two ways: an attribution event sent as string pairs, and an analytics event
 * whose fields are written to a parameter object before it is raised. PrepareForClaim sets the
 * class and Send does not, so it has to come first; AchievementRowClaim calls it when it gets its
 * id and again at each claim. A missing serialized reference turns the matching call into nothing.
 */
using System.Globalization;
using Engine;
using Fennick.Backend;

namespace Fennick.UI.MainMenu;

/// <summary>The analytics and attribution events of an achievement claim.</summary>
public class AchievementRowAnalytics : SceneComponent
{
    public const string ItemFormat = "{0}|{1}|{2}";
    public const string Consumables = "CONSUMABLES";
    public const string Box = "BOX";
    public const string ResCollect = "RESCOLLECT";
    public const string Collect = "COLLECT";
    public const string AchievementIdParameter = "achid";
    public const string ActionParameter = "achactionid";
    public const string LevelParameter = "level";

    /// <summary>
    /// Indexed by the consumable reward type, so the order of the names matters.
    /// </summary>
    private static readonly string[] s_ConsumableNames = { "AMMO", "MEDS", "CAMO", "MRE" };

    [SerializeField] private EventParameters? m_AnalyticsParameters;
    [SerializeField] private AttributionEventSend? m_AttributionEventSend;

    /// <summary>
    /// Type 1 gives MEDS; a type outside 0 to 3 gives an empty string instead of an exception.
    /// </summary>
    public static string ConsumableName(int type) => type >= 0 && type < s_ConsumableNames.Length ? s_ConsumableNames[type] : string.Empty;

    public void PrepareForClaim(string id) => m_AnalyticsParameters?.SetClass(id);

    public void SendAttribution(string id, int level) => m_AttributionEventSend?.Send(new[]
    {
        new KeyValuePair<string, string>(AchievementIdParameter, id),
        new KeyValuePair<string, string>(ActionParameter, Collect),
        new KeyValuePair<string, string>(LevelParameter, level.ToString(CultureInfo.InvariantCulture)),
    });

    /// <summary>Sets the event's fields and raises it; the object field stays as the editor set it.</summary>
    public void Send(string action, string modifier, int value)
    {
        if (m_AnalyticsParameters == null)
            return;
        // All fields go in before Raise, which carries whatever the object holds at that moment.
        m_AnalyticsParameters.SetAction(action);
        m_AnalyticsParameters.SetModifier(modifier);
        m_AnalyticsParameters.SetValue(value);
        m_AnalyticsParameters.Raise();
    }
}
