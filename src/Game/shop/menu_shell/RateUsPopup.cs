/*
 * Runs the store's review flow in two callback steps: the request yields a ReviewInfo, and the
 * launch uses it. Each raise of the channel starts over with a new service, and an error at either
 * step is logged and ends the run. Listening lasts from Start to OnDestroy, so disabling the
 * component does not unregister it.
 */
using System.Globalization;
using Engine;
using Platform;
using SOEvents;

namespace Fennick.MainMenu;

/// <summary>Asks the store's review service for its rating dialog whenever the channel fires.</summary>
public class RateUsPopup : SceneComponent
{
    [SerializeField] private SOEvent? m_RequestRating;
    private ReviewService? m_ReviewManager;
    private ReviewInfo? m_ReviewInfo;
    private Action? m_OnRequest;

    protected override void Start() => m_RequestRating?.Register(m_OnRequest ??= LaunchReviewRequestProcess);

    protected override void OnDestroy()
    {
        // Null when Start never registered.
        if (m_OnRequest != null)
            m_RequestRating?.Unregister(m_OnRequest);
    }

    public void LaunchReviewRequestProcess()
    {
        m_ReviewManager = new ReviewService();
        m_ReviewManager.RequestReviewFlow(OnRequested);
    }

    private void OnRequested(ReviewInfo? info, string? error)
    {
        // A missing info without an error also counts as failure, logged as "Unknown".
        if (error != null || info == null)
        {
            LogError("Error encountered while trying to request review flow operation. {0}:{1}, {2}", error);
            return;
        }
        m_ReviewInfo = info;
        m_ReviewManager?.LaunchReviewFlow(info, OnLaunched);
    }

    private void OnLaunched(string? error)
    {
        if (error != null)
        {
            LogError("Error encountered while trying to launch review flow operation. {0}:{1}, {2}", error);
            return;
        }
        // the service never says whether a dialog was shown
        Log.Info("Launch Review Flow Opearation Completed. We dont know if it actually showed anything though", this);
    }

    /// <summary>
    /// Fills {0} with the object's name, {1} with the class name and {2} with the error.
    /// </summary>
    private void LogError(string format, string? error) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, format, name, nameof(RateUsPopup), error ?? "Unknown"), this);
}
