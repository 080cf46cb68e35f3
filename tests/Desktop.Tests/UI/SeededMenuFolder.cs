namespace Desktop.Tests.UI;

/// <summary>A window test's own data folder with the sample player seeded, removed when the test ends.</summary>
public abstract class SeededMenuFolder : IDisposable
{
    protected readonly string m_Folder;

    protected SeededMenuFolder(string prefix)
    {
        m_Folder = Directory.CreateTempSubdirectory(prefix).FullName;
        MenuDriver.SeedSample(m_Folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
