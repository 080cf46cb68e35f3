/*
 * Refreshes the rows from the mandatory packs in Awake and whenever m_UpdateDownloadDisplay fires.
 * Each refresh first notes the rows whose download has succeeded, with a timestamp, and then adds,
 * updates or removes rows. Update takes the noted rows out of the table once their visible time is
 * over.
 */
using Engine;
using Fennick.Configs;
using Fennick.Table.AssetDownload;
using SOEvents;

namespace Fennick.UI.Downloads;

/// <summary>Keeps the download table's rows in step with the packs; finished rows stay visible for a few seconds.</summary>
public class AssetDownloadDisplay : SceneComponent
{
    [Serializable]
    public class FinishedDownload
    {
        public AssetDownloadRowData m_Data;
        public float m_Timestamp;
    }

    public AssetDownloadInfoContainer m_Bundles;
    public AssetDownloadTableData m_AssetDownloadData;
    public SOEvent m_UpdateDownloadDisplay;
    public float m_FinishedVisibleTime = 3f;
    [NonSerialized] private readonly List<FinishedDownload> m_FinishedDownloads = new();

    [NonSerialized] private Action? m_Refresh;

    /// <summary>
    /// Cached so that Register and Unregister receive the same delegate instance.
    /// </summary>
    private Action Refresh => m_Refresh ??= OnDownloadDisplayRefreshRequested;

    protected override void Awake()
    {
        m_UpdateDownloadDisplay.Register(Refresh);
        OnDownloadDisplayRefreshRequested();
    }

    protected override void OnDestroy() => m_UpdateDownloadDisplay?.Unregister(Refresh);

    private void OnDownloadDisplayRefreshRequested()
    {
        // Runs before UpdateRows changes the table, so it checks the rows as the last refresh left
        // them.
        AddNewFinishedDownloads();
        UpdateRows();
    }

    private void UpdateRows()
    {
        int rowCount = 0;
        foreach (var bundle in m_Bundles.data)
        {
            if (!bundle.m_Mandatory)
                continue;
            if (bundle.m_CanDownload)
            {
                UpdateOrCreateRow(rowCount, bundle);
                // Counts only the rows written, so their order numbers run 0, 1, 2 with no gaps
                // for skipped packs.
                rowCount++;
            }
            else if (!bundle.m_DownloadHandle.m_WasStarted && m_AssetDownloadData.FindByPhrase(bundle.m_BundlePhraseIndex) is { } stale)
            {
                // Reached only for a pack whose download was not started. A started one keeps its
                // row here, and if it succeeded Update removes it later.
                m_AssetDownloadData.Remove(stale);
            }
        }
    }

    private void UpdateOrCreateRow(int rowCount, AssetDownloadInfo bundle)
    {
        // Reusing the row found by phrase index keeps the object's identity, which
        // m_FinishedDownloads compares by reference.
        var row = m_AssetDownloadData.FindByPhrase(bundle.m_BundlePhraseIndex) ?? new AssetDownloadRowData(rowCount);
        row.phrase.value = bundle.m_BundlePhraseIndex;
        row.keys = bundle.bundleKeys;
        row.sizeBytes.value = bundle.m_BundleSizeInBytes;
        row.downloadHandle = bundle.m_DownloadHandle;
        row.queued.value = bundle.m_Queued;
        row.m_Order.value = rowCount;
        m_AssetDownloadData.Add(row, false, true);
    }

    private void AddNewFinishedDownloads()
    {
        if (m_AssetDownloadData.data is not { } rows)
            return;
        foreach (var row in rows)
        {
            // A row already noted keeps its first timestamp, so further refreshes do not prolong
            // its visible time.
            if (m_FinishedDownloads.Exists(f => ReferenceEquals(f.m_Data, row)))
                continue;
            // a failed download is not finished: its row stays, to be started again
            if (row.downloadHandle is AssetDownloadHandle { downloadDone: true, m_WasStarted: true, downloadFailed: false })
                m_FinishedDownloads.Add(new FinishedDownload { m_Data = row, m_Timestamp = Engine.Time.realtimeSinceStartup });
        }
    }

    protected override void Update()
    {
        float now = Engine.Time.realtimeSinceStartup;
        // Runs backwards because RemoveAt shifts the later entries down by one.
        for (int i = m_FinishedDownloads.Count - 1; i >= 0; i--)
        {
            var entry = m_FinishedDownloads[i];
            // With a timestamp of 10 and a visible time of 3, the row goes in the first frame at
            // or after 13.
            if (now < entry.m_Timestamp + m_FinishedVisibleTime)
                continue;
            m_AssetDownloadData.Remove(entry.m_Data);
            m_FinishedDownloads.RemoveAt(i);
        }
    }
}
