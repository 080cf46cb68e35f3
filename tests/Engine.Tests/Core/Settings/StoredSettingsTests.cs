using Engine;

namespace Engine.Tests.Core.Settings;

public class StoredSettingsTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "fennick-settings-" + Guid.NewGuid().ToString("N"));

    public StoredSettingsTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        StoredSettings.UseMemory();
        Directory.Delete(m_dir, true);
    }

    [Fact]
    public void SavedValuesAreReadBackFromTheFileAndUnsavedOnesAreNot()
    {
        _ = new HeadlessHost();
        var file = Path.Combine(m_dir, "settings.json");
        StoredSettings.UseFile(file);
        StoredSettings.SetInt("gold", 42);
        StoredSettings.SetFloat("volume", 0.1f);
        StoredSettings.SetString("nick/../../etc", "Ana \"the\" best");
        StoredSettings.Save();
        StoredSettings.SetInt("unsaved", 1);

        StoredSettings.UseFile(file);
        Assert.Equal(42, StoredSettings.GetInt("gold"));
        Assert.Equal(0.1f, StoredSettings.GetFloat("volume"));
        Assert.Equal("Ana \"the\" best", StoredSettings.GetString("nick/../../etc"));
        Assert.False(StoredSettings.HasKey("unsaved"));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(m_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void TruncatedFileGivesAnEmptyStoreAndALoggedError()
    {
        _ = new HeadlessHost();
        var file = Path.Combine(m_dir, "settings.json");
        StoredSettings.UseFile(file);
        StoredSettings.SetInt("gold", 42);
        StoredSettings.Save();
        var text = File.ReadAllText(file);
        File.WriteAllText(file, text[..(text.Length / 2)]);

        using var log = Log.Capture();
        StoredSettings.UseFile(file);
        Assert.False(StoredSettings.HasKey("gold"));
        Assert.Contains(log.Errors, l => l.message.StartsWith("StoredSettings.Load:"));
    }
}
