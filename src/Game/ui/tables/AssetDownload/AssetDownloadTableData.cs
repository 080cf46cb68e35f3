/*
 * Defines identity, merging and order for content-pack rows. CheckExisting finds the stored row
 * with the same phrase value, UpdateExistingRow copies the new fields into it, and Compare uses
 * the download handle to rank the rows.
 */
namespace Fennick.Table.AssetDownload;

/// <summary>The content-pack list: rows merge by phrase index and finished packs sort first.</summary>
public class AssetDownloadTableData : TableData<AssetDownloadRowData>
{
    protected override AssetDownloadRowData? CheckExisting(AssetDownloadRowData row) => FindByPhrase(row.phrase.value);

    // The queue flag belongs to the stored row: a refresh must not unqueue a pack.
    protected override void UpdateExistingRow(AssetDownloadRowData oldRow, AssetDownloadRowData newRow, bool bSort)
    {
        oldRow.phrase.value = newRow.phrase.value;
        oldRow.sizeBytes.value = newRow.sizeBytes.value;
        oldRow.keys = newRow.keys;
        oldRow.downloadHandle = newRow.downloadHandle;
        // Sorting comes after the handle is copied because Compare reads it, and a new handle can
        // turn a pack into a finished one.
        if (bSort)
            Sort();
    }

    public AssetDownloadRowData? FindByPhrase(int id)
    {
        int index = FindIndexByPhrase(id);
        return index < 0 ? null : m_Data![index];
    }

    public int FindIndexByPhrase(int id)
    {
        if (m_Data is null)
            return -1;
        // If two rows share a phrase value, the one nearer the front is found.
        for (int i = 0; i < m_Data.Count; i++)
        {
            if (m_Data[i].phrase.value == id)
                return i;
        }
        return -1;
    }

    protected override int Compare(AssetDownloadRowData a, AssetDownloadRowData b)
    {
        bool aDone = IsFinished(a);
        bool bDone = IsFinished(b);
        // Decides only when exactly one of the two is finished; otherwise the base order applies.
        if (aDone != bDone)
            return aDone ? -1 : 1;
        return base.Compare(a, b);
    }

    /// <summary>
    /// A row without a handle counts as unfinished.
    /// </summary>
    private static bool IsFinished(AssetDownloadRowData row) => row.downloadHandle is { downloadDone: true };
}
