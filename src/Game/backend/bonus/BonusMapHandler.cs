/*
 * Runs a countdown to the end of the current bonus period and requests a new location when it runs
 * out. RequestUpdate sends the query, and OnUpdate stores the answer, publishes it through
 * SetLocationData and restarts the countdown that Update ticks. m_WaitingForResponse keeps
 * requests from overlapping, while m_Updating says whether the countdown runs. The last answer is
 * saved on focus loss and on quit, and read back in Awake.
 */
using Engine;
using SOEvents;
using Time = Fennick.Utils.Time;

using static Fennick.Backend.ChannelWrites;

namespace Fennick.Backend;

/// <summary>
/// Keeps the current bonus location, asks the backend again when its period ends, and keeps the last answer in the
/// stored settings across a restart.
/// </summary>
public class BonusMapHandler : SceneComponent
{
    public static readonly string s_CacheKey = "BonusMapHandler::LocationData";

    public SOEvent m_OnReceivedPlayerDoc;
    public StringEvent m_CurrentLocation;
    public FloatEvent m_BonusXp;
    public FloatEvent m_BonusGold;
    public BoolEvent m_IsMainMenuActive;
    public VarnexGetBonusMap.GetBonusMapResponseData? m_LocationData;
    /// <summary>
    /// Set by OnUpdate when the answer still had time left; it stays true after the countdown ends,
    /// until another answer is handled.
    /// </summary>
    public bool m_IsValid;
    /// <summary>
    /// The period's end as a millisecond timestamp, while m_Duration holds the seconds left until
    /// then.
    /// </summary>
    public long m_End;
    public float m_Duration;
    public bool m_WaitingForResponse;

    private bool m_Updating;

    public bool isCountingDown => m_Updating;

    protected override void Awake()
    {
        m_LocationData = ReadCache();
        m_Updating = false;
        m_OnReceivedPlayerDoc?.Register(RefreshDuration);
        m_IsMainMenuActive?.Register(OnMainMenuActive);
    }

    protected override void OnDestroy()
    {
        m_OnReceivedPlayerDoc?.Unregister(RefreshDuration);
        m_IsMainMenuActive?.Unregister(OnMainMenuActive);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Saving here as well as on quit keeps the answer if the process is ended in the
        // background.
        if (!hasFocus)
        {
            SaveToCache();
        }
    }

    protected override void OnApplicationQuit() => SaveToCache();

    protected override void Update()
    {
        if (!m_Updating)
        {
            return;
        }
        m_Duration -= Engine.Time.deltaTime;
        if (m_Duration <= 0f)
        {
            // Sending stops the countdown, so the next frame does not ask again.
            RequestUpdate();
        }
    }

    public void RequestUpdate()
    {
        // A call during a pending request is dropped, not queued.
        if (m_WaitingForResponse)
        {
            return;
        }
        m_WaitingForResponse = true;
        m_Updating = false;
        // A failed request must not leave the handler waiting for the rest of the run.
        VarnexGetBonusMap.Send(OnUpdate, () => m_WaitingForResponse = false);
    }

    public void OnUpdate(VarnexGetBonusMap.GetBonusMapResponseData? answer)
    {
        m_LocationData = answer;
        // Must run before the duration is computed, since it sets m_End. A null answer leaves
        // m_End and the channels alone, so the previous end is used again.
        SetLocationData(answer);
        m_Duration = Time.GetSecondsTillMillisTimestamp(m_End);
        m_IsValid = m_Duration > 0f;
        m_WaitingForResponse = false;
        // An end 60 seconds ahead starts a countdown of about 60. An end already past leaves it
        // stopped, so a stale answer does not set off a request per frame.
        m_Updating = m_Duration > 0f;
    }

    public void SetLocationData(VarnexGetBonusMap.GetBonusMapResponseData? data)
    {
        if (data == null)
        {
            return;
        }
        m_End = data.end;
        Write(m_BonusGold, data.gold);
        Write(m_BonusXp, data.xp);
        Write(m_CurrentLocation, data.loc ?? string.Empty);
    }

    public void RefreshDuration()
    {
        m_Duration = Time.GetSecondsTillMillisTimestamp(m_End);
        // With a hundredth of a second or less remaining, a new answer is requested instead of
        // counting down.
        if (m_Duration > 0.01f)
        {
            m_Updating = true;
        }
        else
        {
            RequestUpdate();
        }
    }

    public void OnPlayerDocReceived()
    {
        SetLocationData(m_LocationData);
        RefreshDuration();
    }

    public void OnMainMenuActive()
    {
        // Opening the menu asks again when the last answer was already over or none has arrived.
        // The value test ignores the event when the menu closes.
        if (!m_IsValid && m_IsMainMenuActive != null && m_IsMainMenuActive.value)
        {
            RequestUpdate();
        }
    }

    /// <summary>
    /// Empty text stands for no answer, and ReadCache turns it back into null.
    /// </summary>
    public void SaveToCache()
        => StoredSettings.SetString(s_CacheKey, m_LocationData != null ? BackendJson.Serialize(m_LocationData) : string.Empty);

    // A cached answer that does not read (an older format, a damaged file) is logged and dropped.
    private static VarnexGetBonusMap.GetBonusMapResponseData? ReadCache()
    {
        var text = StoredSettings.GetString(s_CacheKey, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        if (BackendJson.TryDeserialize<VarnexGetBonusMap.GetBonusMapResponseData>(text, out var data, nameof(BonusMapHandler), nameof(ReadCache)))
        {
            return data;
        }
        // Removes the unreadable text so the next start does not try to parse it again.
        StoredSettings.DeleteKey(s_CacheKey);
        return null;
    }
}
