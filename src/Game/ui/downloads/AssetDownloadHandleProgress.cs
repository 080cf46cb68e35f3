/*
 * Averages the packs' progress into one percentage text, once in OnEnable and then each frame
 * while m_DownloadsInProgress is set.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.Downloads;

/// <summary>The total progress text of all running and queued downloads.</summary>
public class AssetDownloadHandleProgress : SceneComponent
{
    public AssetDownloadInfoContainer m_Bundles;
    public BoolEvent m_DownloadsInProgress;
    public StringEvent m_TotalDownload;

    protected override void OnEnable() => RecheckDownloadProgress();

    protected override void Update()
    {
        if (m_DownloadsInProgress.value)
            RecheckDownloadProgress();
    }

    public void RecheckDownloadProgress()
    {
        int n = 0;
        float sum = 0f;
        foreach (var bundle in m_Bundles.data)
        {
            if (!bundle.m_CanDownload && !bundle.m_Queued)
                continue;
            var handle = bundle.m_DownloadHandle;
            if (handle.isDownloading)
            {
                n++;
                sum += handle.progress;
            }
            else if (bundle.m_Queued)
            {
                n++;
            }
            else if (handle.downloadDone && !handle.downloadFailed)
            {
                // A finished pack adds a full 1, but only while it is still flagged as
                // downloadable or queued; the filter above drops it otherwise.
                n++;
                sum += 1f;
            }
        }
        // Packs weigh the same whatever their size: one at 0.5, one queued at 0 and one finished
        // give 1.5 / 3, shown as 50%. The cast cuts off fractions, and testing the sum first
        // avoids a division by zero when nothing was counted.
        int percent = sum <= 0f ? 0 : n <= 0 ? 100 : (int)(sum / n * 100f);
        m_TotalDownload.value = percent.ToString(CultureInfo.CurrentCulture) + "%";
    }
}
