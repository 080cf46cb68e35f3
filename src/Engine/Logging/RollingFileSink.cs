using System.Text;

namespace Engine;

/// <summary>Appends lines to a file; past the size bound the file moves to "name.1" (replacing the previous one) and a new file starts.</summary>
internal sealed class RollingFileSink : IDisposable
{
    private readonly string m_path;
    private readonly long m_maxBytes;
    private FileStream? m_stream;
    private bool m_broken;

    public RollingFileSink(string path, long maxBytes)
    {
        m_path = path;
        m_maxBytes = Math.Max(4096, maxBytes);
    }

    public string path => m_path;

    public void Write(string line)
    {
        if (m_broken)
        {
            return;
        }
        try
        {
            m_stream ??= Open();
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (m_stream.Length + bytes.Length > m_maxBytes && m_stream.Length > 0)
            {
                Roll();
            }
            m_stream.Write(bytes);
            m_stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the log must never take the game down; say so once on the console
            m_broken = true;
            Console.Error.WriteLine($"Log.RollingFileSink: cannot write {m_path}: {e.Message}");
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(m_path)!);
        return new FileStream(m_path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    private void Roll()
    {
        m_stream!.Dispose();
        m_stream = null;
        File.Move(m_path, m_path + ".1", overwrite: true);
        m_stream = Open();
    }

    public void Dispose()
    {
        m_stream?.Dispose();
        m_stream = null;
    }
}
