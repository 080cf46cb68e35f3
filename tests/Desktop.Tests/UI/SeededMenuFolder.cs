using Newtonsoft.Json.Linq;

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

    /// <summary>The signed-in player's document as the embedded backend has stored it in this folder.</summary>
    protected JObject Stored() => MenuDriver.Stored(m_Folder);

    /// <summary>Reads the stored document every few frames (a dump is a process's worth of work) until it holds.</summary>
    protected Func<bool> StoredEvery(int frames, Func<JObject, bool> holds)
    {
        int frame = 0;
        return () => ++frame % frames == 0 && holds(Stored());
    }

    /// <summary>Another writer's change of the stored document, before the desktop starts.</summary>
    protected void PatchStored(string patch)
    {
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(m_Folder, "backend.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE accounts SET document = json_patch(document, $patch), revision = revision + 1";
            command.Parameters.AddWithValue("$patch", patch);
            Assert.Equal(1, command.ExecuteNonQuery());
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
