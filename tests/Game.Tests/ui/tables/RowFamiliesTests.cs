/*
 * Checks the row types kept in tables: download rows, message rows and found-player rows. The
 * table tests add a stored row and then a second one that counts as the same entry, and check that
 * the values move into the stored instance while its listeners stay attached. The other tests work
 * on single rows: copying, narrowing, unregistering and converting to and from TinyPlayer. xUnit
 * builds a new instance for each test, so Dispose resets the headless host after each one.
 */
using Engine;
using Fennick.Table;
using Fennick.Table.AssetDownload;
using Fennick.Table.Squads;
using Fennick.VarnexData;

namespace Game.Tests.UI.Tables;

public sealed class RowFamiliesTests : IDisposable
{
    private sealed class Handle : IAssetDownloadState
    {
        public bool downloadDone { get; set; }
    }

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Gives each row a handle of its own, so a reference check can tell which row a handle came
    /// from.
    /// </summary>
    private static AssetDownloadRowData Pack(int id, int phrase, long size, bool done = false)
    {
        var row = new AssetDownloadRowData(id) { downloadHandle = new Handle { downloadDone = done } };
        row.phrase.value = phrase;
        row.sizeBytes.value = size;
        return row;
    }

    [Fact]
    public void DownloadRowWithAListedPhraseUpdatesItButKeepsItsQueueFlag()
    {
        var table = ConfigAsset.Create<AssetDownloadTableData>();
        table.SetData(new List<AssetDownloadRowData>());
        var stored = Pack(1, 40, 100);
        stored.queued.value = true;
        table.Add(stored, false, true);
        AssetDownloadRowData? updated = null;
        table.m_OnElementUpdate += r => updated = r;
        long sizeSeen = 0;
        // Listening on the stored row before the merge shows that the new size is written into its
        // existing observable, not brought in by swapping the row.
        stored.sizeBytes.RegisterListener(s => sizeSeen = s);

        // The ids differ (1 and 2) but the phrase is 40 in both, so the match is made on the
        // phrase.
        var fresh = Pack(2, 40, 900);
        fresh.keys = new[] { new Engine.Content.AssetReference() };
        table.Add(fresh, false, true);

        Assert.Equal(1, table.count);
        Assert.Same(fresh, updated);
        Assert.Equal(900, stored.sizeBytes.value);
        Assert.Equal(900, sizeSeen);
        Assert.Same(fresh.keys, stored.keys);
        Assert.Same(fresh.downloadHandle, stored.downloadHandle);
        // The fresh row never set its queue flag, yet the stored flag stays true: the merge takes
        // size, keys and handle but leaves queued alone.
        Assert.True(stored.queued.value);
        Assert.Equal(0, table.FindIndexByPhrase(40));
        Assert.Equal(-1, table.FindIndexByPhrase(41));
    }

    [Fact]
    public void FinishedPacksSortFirstThenById()
    {
        var table = ConfigAsset.Create<AssetDownloadTableData>();
        // Row 5 has the highest id but is done, so it leads; 1 and 3 follow by id.
        table.SetData(new List<AssetDownloadRowData> { Pack(3, 1, 0), Pack(1, 2, 0), Pack(5, 3, 0, done: true) });
        table.Sort();
        Assert.Equal(new[] { 5, 1, 3 }, table.data!.Select(r => r.rowId));
    }

    [Fact]
    public void ACopiedDownloadRowHasItsOwnObservables()
    {
        var source = Pack(4, 7, 10);
        source.m_Order.value = 2;
        int notified = 0;
        source.sizeBytes.RegisterListener(_ => notified++);
        var copy = new AssetDownloadRowData(source);
        copy.sizeBytes.value = 99;
        // The copy does not take over id 4; it starts at -1, while phrase and order are carried
        // and the handle is shared by reference.
        Assert.Equal(-1, copy.rowId);
        Assert.Equal(7, copy.phrase.value);
        Assert.Equal(2, copy.m_Order.value);
        Assert.Same(source.downloadHandle, copy.downloadHandle);
        Assert.Equal(0, notified);
        Assert.Equal(10, source.sizeBytes.value);
    }

    [Fact]
    public void UnreadCountIsNarrowedTo32Bits()
    {
        var row = new MessageRowData(1);
        Assert.Equal(-1, row.m_LineCount);
        // 4294967297 is 2^32 + 1, so keeping the low 32 bits leaves 1.
        row.SetUnreadMessageCount(4294967297);
        Assert.Equal(1, row.m_UnreadMessageCount.value);
    }

    [Fact]
    public void MessageRowUnregisterDropsItsListeners()
    {
        var row = new MessageRowData(1);
        // One counter serves all three observables, so a single listener left behind makes the
        // final check fail.
        int calls = 0;
        row.m_Message.RegisterListener(_ => calls++);
        row.m_UnreadMessageCount.RegisterListener(_ => calls++);
        row.m_Active.RegisterListener(_ => calls++);
        row.Unregister();
        row.m_Message.value = "x";
        row.m_UnreadMessageCount.value = 2;
        row.m_Active.value = true;
        Assert.Equal(0, calls);
    }

    [Fact]
    public void FoundPlayerRoundTripsThroughTinyPlayer()
    {
        var player = new TinyPlayer { pid = "p-1", nick = "Owl", score = 77, lvl = 5, crest = 12 };
        var row = new FindPlayerRowData(0, player);
        // The row holds the crest as text; CreateTinyPlayer has to turn "12" back into the number
        // 12.
        Assert.Equal("12", row.crest.value);
        var back = row.CreateTinyPlayer();
        Assert.Equal(12, back.crest);
        Assert.Equal("p-1", back.pid);
        Assert.Equal("Owl", back.nick);
        Assert.Equal(77, back.score);
        Assert.Equal(5, back.lvl);
    }

    [Fact]
    public void FoundPlayerMergeCopiesValuesIntoTheStoredRow()
    {
        var table = ConfigAsset.Create<FindPlayerData>();
        table.SetData(new List<FindPlayerRowData>());
        var stored = new FindPlayerRowData(0, new TinyPlayer { pid = "a", nick = "Old", crest = 1 });
        table.Add(stored, false, true);
        string? shown = null;
        stored.rowName.RegisterListener(n => shown = n);
        Action invite = () => { };
        // Both rows are built with 0 as first argument and merge although their pids differ; the
        // stored id then becomes "b".
        var fresh = new FindPlayerRowData(0, new TinyPlayer { pid = "b", nick = "New", crest = 2 });
        fresh.inviteEvent.value = invite;
        table.Add(fresh, false, true);
        Assert.Equal(1, table.count);
        Assert.Equal("New", shown);
        Assert.Equal("b", stored.id);
        Assert.Same(invite, stored.inviteEvent.value);
    }
}
