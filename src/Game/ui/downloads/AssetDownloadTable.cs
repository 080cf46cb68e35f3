using Fennick.Table;
using Fennick.Table.AssetDownload;

namespace Fennick.UI.Downloads;

/// <summary>The list view of the download rows.</summary>
public class AssetDownloadTable : Table<AssetDownloadTableData, AssetDownloadRowData> { }
