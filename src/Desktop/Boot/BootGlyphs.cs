using Desktop.Rendering;

namespace Desktop.Boot;

/// <summary>
/// The glyph atlases of a start: those the last start of the same player and window size drew while it came up are
/// rasterised on worker threads from the process's first moments, and what this start drew is recorded for the next one
/// a while after the menu first showed the player's values (or when the window closes before that).
/// </summary>
internal sealed class BootGlyphs
{
    /// <summary>Frames after the player's values first showed that still count as the start.</summary>
    public const int RecordAfterFrames = 120;

    private readonly string m_ContentRoot;
    private readonly string? m_RecordPath;
    private int m_FramesSinceValues = -1;
    private bool m_Recorded;

    private BootGlyphs(string contentRoot, string? recordPath, PreparedAtlases prepared)
    {
        m_ContentRoot = contentRoot;
        m_RecordPath = recordPath;
        this.prepared = prepared;
    }

    /// <summary>Being rasterised; the renderer takes them over.</summary>
    public PreparedAtlases prepared { get; }

    /// <summary>Starts rasterising what the record at <paramref name="recordPath"/> names; without a record nothing is prepared or recorded.</summary>
    public static BootGlyphs Begin(string contentRoot, string? recordPath)
    {
        var prepared = new PreparedAtlases();
        if (recordPath != null)
        {
            foreach (var entry in GlyphRecord.Read(recordPath))
            {
                if (GlyphRecord.Resolve(contentRoot, AppContext.BaseDirectory, entry) is { } font)
                {
                    prepared.Prepare(font, entry.height, GlyphAtlasCache.CodePoints(entry.extra));
                }
                else
                {
                    Engine.Log.Warning($"BootGlyphs: the recorded font {entry.file} is not in the {entry.root} folder; its atlas is not prepared");
                }
            }
        }
        return new BootGlyphs(contentRoot, recordPath, prepared);
    }

    /// <summary>After each frame; <paramref name="valuesShown"/> once the menu has shown the player's values.</summary>
    public void FrameEnded(bool valuesShown)
    {
        if (m_Recorded)
        {
            return;
        }
        if (m_FramesSinceValues < 0 && !valuesShown)
        {
            return;
        }
        if (++m_FramesSinceValues >= RecordAfterFrames)
        {
            Record();
        }
    }

    /// <summary>The window closes: a start that got to the player's values and was not recorded yet is recorded now.</summary>
    public void Finish()
    {
        if (!m_Recorded && m_FramesSinceValues >= 0)
        {
            Record();
        }
    }

    private void Record()
    {
        m_Recorded = true;
        if (SceneView.atlases is not { } atlases)
        {
            return;
        }
        var (prepared, taken) = atlases.preparedCounts;
        Engine.Log.Info($"BootGlyphs: the start prepared {prepared} glyph atlases ahead, {taken} of them uploaded; {atlases.madeHere} were rasterised on the window's thread");
        atlases.DropPrepared();
        if (m_RecordPath == null)
        {
            return;
        }
        var entries = new List<GlyphRecord.Entry>();
        foreach (var (path, height, extra) in atlases.Made())
        {
            if (GlyphRecord.Relative(m_ContentRoot, AppContext.BaseDirectory, path) is { } file)
            {
                entries.Add(new GlyphRecord.Entry(file.root, file.file, height, extra));
            }
        }
        GlyphRecord.Write(m_RecordPath, entries);
    }
}
