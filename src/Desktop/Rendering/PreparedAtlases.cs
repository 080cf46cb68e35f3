namespace Desktop.Rendering;

/// <summary>
/// Glyph atlases rasterised before any text asks for them, keyed like the atlas cache (font file and pixel height).
/// They are made one after another in the order asked, off the window's thread, so the start's other work keeps its
/// cores. Only the window's thread calls in.
/// </summary>
internal sealed class PreparedAtlases : IDisposable
{
    private readonly Dictionary<(string path, int height), Task<FontRaster?>> m_Tasks = new();
    private readonly List<(string path, int height)> m_Order = new();
    // the font files read so far: only the worker of the moment uses it, one at a time
    private readonly Dictionary<string, byte[]?> m_Files = new();
    private Task m_Tail = Task.CompletedTask;
    private volatile bool m_Dropped;

    /// <summary>Atlases handed out so far (to be drawn).</summary>
    public int taken { get; private set; }

    /// <summary>Returns once the worker has got through everything asked so far (tests).</summary>
    internal void WaitForWorker() => m_Tail.Wait();

    /// <summary>Atlases asked for in all.</summary>
    public int prepared { get; private set; }

    public void Prepare(string path, int height, int[] codepoints)
    {
        var key = (path, height);
        if (m_Tasks.ContainsKey(key))
        {
            return;
        }
        var files = m_Files;
        var task = m_Tail.ContinueWith(_ =>
        {
            if (m_Dropped)
            {
                return null;
            }
            if (!files.TryGetValue(path, out var data))
            {
                files[path] = data = FontRaster.ReadFile(path);
            }
            return data == null ? null : FontRaster.Rasterise(path, data, height, codepoints);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        m_Tasks[key] = task;
        m_Tail = task;
        m_Order.Add(key);
        prepared++;
    }

    /// <summary>
    /// The raster prepared for the key, waiting for the worker to finish it if it has not yet; false when none was
    /// prepared or it failed.
    /// </summary>
    public bool TryTake(string path, int height, out FontRaster? raster)
    {
        raster = null;
        var key = (path, height);
        if (!m_Tasks.Remove(key, out var task))
        {
            return false;
        }
        m_Order.Remove(key);
        raster = Result(task, key);
        if (raster != null)
        {
            taken++;
        }
        return raster != null;
    }

    /// <summary>The first prepared raster whose worker is done, without waiting; false when none is.</summary>
    public bool TryTakeFinished(out (string path, int height) key, out FontRaster? raster)
    {
        for (var i = 0; i < m_Order.Count; i++)
        {
            key = m_Order[i];
            var task = m_Tasks[key];
            if (!task.IsCompleted)
            {
                continue;
            }
            m_Order.RemoveAt(i);
            m_Tasks.Remove(key);
            raster = Result(task, key);
            if (raster == null)
            {
                i--;
                continue;
            }
            taken++;
            return true;
        }
        key = default;
        raster = null;
        return false;
    }

    private static FontRaster? Result(Task<FontRaster?> task, (string path, int height) key)
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, null, $"PreparedAtlases: rasterising {key.path} at {key.height} px failed; it is made when drawn");
            return null;
        }
    }

    /// <summary>Frees what was prepared and not taken, each once its worker is done (any thread may free a raster).</summary>
    public void Dispose()
    {
        m_Dropped = true;
        foreach (var task in m_Tasks.Values)
        {
            task.ContinueWith(static t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    t.Result?.Dispose();
                }
            }, TaskScheduler.Default);
        }
        m_Tasks.Clear();
        m_Order.Clear();
    }
}
