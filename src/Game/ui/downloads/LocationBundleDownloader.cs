/*
 * Shows one pack as idle, queued or downloading and starts its download. Between OnEnable and
 * OnDisable a single callback listens for start, failure, success and refreshed packs, and redraws
 * the view from the pack's current flags. Update only moves the progress while the handle is
 * downloading. The drawing methods rely on a valid pack and handle, which OnEnable and
 * StartDownload check beforehand.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using Fennick.Utils;
using SOEvents;

namespace Fennick.UI.Downloads;

/// <summary>The download button of one location's pack.</summary>
public class LocationBundleDownloader : SceneComponent
{
    public ProgressBar? m_Progress;
    public Text? m_Size;
    public Text? m_Downloaded;
    public Button? m_DownloadButton;
    public SceneObject? m_IdleInfo;
    public SceneObject? m_ProgressInfo;
    public SceneObject? m_Queued;
    public SceneObject? m_Parent;
    public AssetDownloadInfo? m_LocationBundleInfo;
    public SOEvent? m_BundlesRefreshed;

    [NonSerialized] private Action? m_Recheck;

    private Action Recheck => m_Recheck ??= RecheckAssetHandleVisuals;

    public bool isDownloading => m_LocationBundleInfo?.m_DownloadHandle?.isDownloading ?? false;

    private bool IsLocationBundleInfoValid() => m_LocationBundleInfo is not null && m_LocationBundleInfo.m_DownloadHandle is not null;

    /// <summary>
    /// Without a pack or handle the component switches itself off.
    /// </summary>
    protected override void Awake() => enabled = IsLocationBundleInfoValid();

    protected override void OnEnable()
    {
        if (!IsLocationBundleInfoValid())
            return;
        var handle = m_LocationBundleInfo!.m_DownloadHandle;
        handle.RegisterStart(Recheck);
        handle.RegisterDownloadFailed(Recheck);
        handle.RegisterDownloadSuccess(Recheck);
        m_BundlesRefreshed?.Register(Recheck);
        // Draws at once, because changes made while the component was disabled did not reach the
        // callback.
        RecheckAssetHandleVisuals();
    }

    protected override void OnDisable()
    {
        if (!IsLocationBundleInfoValid())
            return;
        var handle = m_LocationBundleInfo!.m_DownloadHandle;
        handle.UnregisterStart(Recheck);
        handle.UnregisterDownloadFailed(Recheck);
        handle.UnregisterDownloadSuccess(Recheck);
        m_BundlesRefreshed?.Unregister(Recheck);
    }

    protected override void Update()
    {
        if (isDownloading)
            TrackProgress();
    }

    public void StartDownload()
    {
        if (!IsLocationBundleInfoValid())
            return;
        var bundle = m_LocationBundleInfo!;
        // The visuals are not changed here; they follow when the handle's start callback runs
        // Recheck.
        if (AddressableUtils.IsEnoughSpaceAvailable(bundle.m_BundleSizeInBytes))
            bundle.m_DownloadHandle.StartDownload(bundle.bundleKeys);
    }

    public void RecheckAssetHandleVisuals()
    {
        SetVisualsForAssetHandle();
        UpdateSize();
        TrackProgress();
    }

    private void SetVisualsForAssetHandle()
    {
        var bundle = m_LocationBundleInfo!;
        bool can = bundle.m_CanDownload;
        bool downloaded = bundle.m_DownloadHandle.downloaded;
        bool downloading = can && bundle.m_DownloadHandle.isDownloading;
        // The queued flag counts only while the pack can be downloaded. A downloadable pack that
        // is queued but not running gives notQueued false and idle false, so the queue marker
        // shows without the idle info.
        bool notQueued = !(can && bundle.m_Queued);
        bool idle = can && notQueued && !downloading;
        // Hidden only when the pack is already downloaded and cannot be downloaded again.
        m_Parent?.SetActive(can || !downloaded);
        m_Queued?.SetActive(!notQueued && !downloading);
        m_ProgressInfo?.SetActive(notQueued && downloading);
        m_IdleInfo?.SetActive(idle);
        // A size of 0 keeps the button disabled even in the idle state.
        if (m_DownloadButton is not null)
            m_DownloadButton.interactable = idle && bundle.m_BundleSizeInBytes > 0;
    }

    private void UpdateSize()
    {
        if (m_Size is not null)
            m_Size.text = DownloadSizes.Write(m_LocationBundleInfo!.m_BundleSizeInBytes, DownloadSizes.Size);
    }

    private void TrackProgress()
    {
        var handle = m_LocationBundleInfo!.m_DownloadHandle;
        // A finished handle leaves the bar and the text at their last values.
        if (handle.downloadDone)
            return;
        // The bar is moved before the text is written, because the text reads its value back from
        // the bar when there is one. The cast drops fractions, so 0.427 is shown as 42%.
        m_Progress?.ChangeProgress(handle.progress);
        if (m_Downloaded is not null)
            m_Downloaded.text = ((int)((m_Progress?.progress ?? handle.progress) * 100f)).ToString(CultureInfo.CurrentCulture) + "%";
    }
}
