/*
 * Start finds the screen's highest refresh rate, sets the availability flags, and applies the
 * stored rate if it is still allowed or the default otherwise. Only then does it register for
 * changes of m_Framerate. From there on ChangeFrameRate maps the chosen asset back to its option,
 * applies the rate and stores it.
 */
using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick;

/// <summary>Offers the frame rates the screen supports, restores the stored choice "framerate" and applies the chosen one.</summary>
public class FramerateLimiter : SceneComponent
{
    [Serializable]
    public class Framerate
    {
        public CustomConfigAsset m_FramerateObject;
        public int m_Framerate;
        public BoolEvent? m_Available;

        /// <summary>
        /// An option without a flag counts as allowed.
        /// </summary>
        public bool allowed => m_Available is null || m_Available.value;
    }

    public static string s_FramerateKey = "framerate";

    public CustomConfigAssetEvent m_Framerate;
    public Framerate m_DefaultLimit;
    public Framerate m_InfiniteLimit;
    public Framerate[] m_FramerateOptions = System.Array.Empty<Framerate>();

    [NonSerialized] private Action? m_Change;

    private Action Change => m_Change ??= ChangeFrameRate;

    protected override void Start()
    {
        int maxRefresh = Screen.currentResolution.refreshRate;
        foreach (var resolution in Screen.resolutions)
            maxRefresh = System.Math.Max(maxRefresh, resolution.refreshRate);

        // Starting at the minimum keeps highest below the refresh rate when there are no options,
        // so the infinite limit is then available.
        int highest = int.MinValue;
        foreach (var option in m_FramerateOptions)
        {
            highest = System.Math.Max(highest, option.m_Framerate);
            if (option.m_Available is not null)
                option.m_Available.value = maxRefresh >= option.m_Framerate;
        }
        // The infinite limit is offered only when the screen outruns the highest option: with 30
        // and 60 it is available at 144 Hz but not at 60 Hz.
        m_InfiniteLimit.m_Available!.value = highest < maxRefresh;

        int saved = StoredSettings.GetInt(s_FramerateKey, 0);
        // Stays in place when the stored rate matches no option or the matching one is not
        // available on this screen.
        var chosen = m_DefaultLimit;
        if (saved == m_InfiniteLimit.m_Framerate && m_InfiniteLimit.allowed)
            chosen = m_InfiniteLimit;
        else if (System.Array.Find(m_FramerateOptions, o => o.m_Framerate == saved) is { allowed: true } stored)
            chosen = stored;

        m_Framerate.value = chosen.m_FramerateObject;
        Application.targetFrameRate = chosen.m_Framerate;
        // Registering after the assignment keeps the restore from running ChangeFrameRate, which
        // would store the fallback over the saved choice.
        m_Framerate.Register(Change);
    }

    protected override void OnDestroy() => m_Framerate?.Unregister(Change);

    private void ChangeFrameRate()
    {
        var asset = m_Framerate.value;
        var option = ReferenceEquals(asset, m_InfiniteLimit.m_FramerateObject)
            ? m_InfiniteLimit
            : System.Array.Find(m_FramerateOptions, o => ReferenceEquals(o.m_FramerateObject, asset));
        if (option is null)
        {
            Log.Warning($"FramerateLimiter::ChangeFrameRate {asset?.name ?? "none"} is no frame-rate option; the rate stays");
            return;
        }
        Application.targetFrameRate = option.m_Framerate;
        StoredSettings.SetInt(s_FramerateKey, option.m_Framerate);
    }
}
