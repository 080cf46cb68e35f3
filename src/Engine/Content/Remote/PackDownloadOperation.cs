/*
 * Downloads a content pack in phases driven by Execute. The first step runs Prepare, which lists
 * the files, checks the free space and creates the staging folder. Later steps run CopySlice,
 * which resumes from m_FileIndex and the open streams, and after the last file swaps the folder
 * in, mounts the pack and succeeds. Refusals and read or write errors go through Abort, which
 * cleans up before it fails the operation. Downloads see one another through m_State.downloads,
 * and OnDestroyed takes this one out.
 */
namespace Engine.Content;

/// <summary>
/// Copies one pack from the remote folder into the user's cache, a slice of bytes per frame, into a staging folder
/// that replaces the cached copy only when every file is complete. Refuses before copying when offline or short of space.
/// </summary>
internal sealed class PackDownloadOperation : ContentOperation, IDisposable
{
    private readonly ContentState m_State;
    private readonly ContentPack m_Pack;
    private List<(string source, string relative, long size)>? m_Files;
    private string m_Staging = "";
    /// <summary>
    /// Estimated in the constructor so progress has a total before the first step; Prepare replaces
    /// it with the sum of the files it lists.
    /// </summary>
    private long m_Total;
    private long m_Done;
    private int m_FileIndex;
    private FileStream? m_Source;
    private FileStream? m_Target;

    public PackDownloadOperation(ContentState state, ContentPack pack) : base($"Download {pack.name}")
    {
        m_State = state;
        m_Pack = pack;
        m_Total = RemoteContent.RemoteSize(state, pack);
    }

    public ContentPack pack => m_Pack;

    /// <summary>
    /// Clamped because a source file that grows while it is copied can push m_Done past m_Total,
    /// and a negative value would lower the space other downloads ask for.
    /// </summary>
    public long remainingBytes => Math.Max(0, m_Total - m_Done);

    protected override float progress => m_Total > 0 ? (float)m_Done / m_Total : 0f;

    protected override (long total, long downloaded) ownDownload => (m_Total, m_Done);

    public override void Execute()
    {
        // Checked at each step, so a connection lost halfway also aborts the copy.
        if (RemoteContent.offline)
        {
            Abort(new RemoteContentException(RemoteFailure.Offline, $"{debugName}: no connection to the remote content"));
            return;
        }
        try
        {
            if (m_Files is null)
            {
                Prepare();
                return;
            }
            CopySlice();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Abort(new RemoteContentException(RemoteFailure.ReadWrite, $"{debugName}: {e.Message}", e));
        }
    }

    private void Prepare()
    {
        var source = RemoteContent.RemoteFolder(m_State, m_Pack);
        if (source is null || !Directory.Exists(source))
        {
            Abort(new RemoteContentException(RemoteFailure.Missing, $"{debugName}: the remote side has no pack \"{m_Pack.name}\""));
            return;
        }
        var files = new List<(string, string, long)>();
        var refused = new List<string>();
        foreach (var path in ContentPaths.Files(m_State.remoteRoot!, source, "*", true, refused.Add))
        {
            var relative = ContentPaths.Relative(source, path);
            // Left out of both the copy and the total; CopySlice writes this file itself from the
            // catalogue's version.
            if (relative == ContentSystem.PackVersionFile) continue;
            files.Add((path, relative, new FileInfo(path).Length));
        }
        foreach (var path in refused)
            Log.Error($"PackDownloadOperation.Prepare: {m_Pack.name}: {ContentPaths.Relative(source, path)} leads outside the remote content through a symbolic link; skipped");
        m_Total = files.Sum(f => f.Item3);
        // the space must hold every download that runs, so a request for several packs is refused before any of them copies
        var needed = m_Total;
        foreach (var other in m_State.downloads.Values)
        {
            // Counts only what the others still have to write: with 300 bytes here and another
            // download at 200 of 500, needed is 300 + 300 = 600.
            if (other != this && !other.isDone && !other.destroyed) needed += other.remainingBytes;
        }
        var free = RemoteContent.GetAvailableDiskSpace();
        if (free < needed)
        {
            Abort(new RemoteContentException(RemoteFailure.NotEnoughSpace,
                $"{debugName}: {needed} bytes to download, {free} bytes free"));
            return;
        }
        m_Staging = Path.Combine(m_State.packsCache, $".staging-{m_Pack.name}");
        // Clears what an interrupted download left behind, so no stale file ends up in the
        // finished pack.
        if (Directory.Exists(m_Staging)) Directory.Delete(m_Staging, true);
        Directory.CreateDirectory(m_Staging);
        // Set last, because a non-null list is what tells Execute that preparation succeeded.
        m_Files = files;
    }

    private void CopySlice()
    {
        // The budget spans files, so several small ones can fit in one frame while a large one
        // stays open across frames. With 200000 bytes per frame, a large file is read in pieces of
        // at most 81920, 81920 and 36160.
        var budget = (long)m_State.bytesPerFrame;
        var buffer = new byte[Math.Min(budget, 81920)];
        while (budget > 0 && m_FileIndex < m_Files!.Count)
        {
            var (source, relative, _) = m_Files[m_FileIndex];
            if (m_Source is null)
            {
                var target = ContentPaths.Combine(m_Staging, relative)
                    ?? throw new IOException($"\"{relative}\" lies outside the pack");
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                m_Source = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
                m_Target = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
            }
            var read = m_Source.Read(buffer, 0, (int)Math.Min(buffer.Length, budget));
            // The end of a file is found by an empty read, not by the listed size. Since the
            // target is opened before the read, empty files are created too.
            if (read == 0)
            {
                CloseStreams();
                m_FileIndex++;
                continue;
            }
            m_Target!.Write(buffer, 0, read);
            m_Done += read;
            budget -= read;
        }
        if (m_FileIndex < m_Files!.Count) return;

        // Reached only when the whole list is copied. The old copy is deleted next because
        // Directory.Move throws if the destination exists.
        File.WriteAllText(Path.Combine(m_Staging, ContentSystem.PackVersionFile), m_Pack.version);
        var final = ContentSystem.PackFolder(m_State, m_Pack);
        if (Directory.Exists(final)) Directory.Delete(final, true);
        Directory.Move(m_Staging, final);
        var errors = new List<ContentError>();
        // Mounted before Succeed, whose callbacks run at once and may use the pack. Errors
        // collected here are reported but do not fail the download.
        ContentSystem.Mount(m_State, m_Pack, errors);
        ContentSystem.Report(m_State, errors, "PackDownloadOperation.Execute");
        Succeed(null);
    }

    public void Dispose() => CloseStreams();

    private void CloseStreams()
    {
        m_Source?.Dispose();
        m_Target?.Dispose();
        m_Source = null;
        m_Target = null;
    }

    private void Abort(Exception error)
    {
        // The streams close first because an open file can block deleting its folder; Fail comes
        // last because it runs the callbacks at once.
        CloseStreams();
        DeleteStaging();
        Fail(error);
    }

    private void DeleteStaging()
    {
        try
        {
            if (m_Staging.Length > 0 && Directory.Exists(m_Staging)) Directory.Delete(m_Staging, true);
        }
        catch (IOException e)
        {
            Log.Warning($"PackDownloadOperation.DeleteStaging: {e.Message}");
        }
    }

    protected override void OnDestroyed()
    {
        // The entry goes only if it is still this operation, so a newer download of the same pack
        // keeps its place.
        if (m_State.downloads.TryGetValue(m_Pack.name, out var current) && current == this) m_State.downloads.Remove(m_Pack.name);
        // Succeed and Abort leave no open streams behind, so the cleanup below serves a download
        // released while it was still running.
        if (isDone) return;
        Dispose();
        DeleteStaging();
    }
}
