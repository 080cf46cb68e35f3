/*
 * Checks where BackendKey gets its key: the environment variable first, then a key file in the
 * given folder, which is created with a random key if absent. Another test checks that
 * VarnexConfig uses this key instead of a stored one and keeps both out of the log. The
 * environment variable and the data path are shared by the whole process, so the class clears the
 * variable before each test and restores it in Dispose.
 */
using Engine;
using Fennick.Configs;

namespace Game.Tests.Data.Config;

public class BackendKeyTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "fennick-key-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so the value is saved before the
    /// constructor clears the variable.
    /// </summary>
    private readonly string? m_SavedVariable = Environment.GetEnvironmentVariable(BackendKey.EnvironmentVariable);

    public BackendKeyTests() => Environment.SetEnvironmentVariable(BackendKey.EnvironmentVariable, null);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(BackendKey.EnvironmentVariable, m_SavedVariable);
        Application.SetDataPath(null);
        if (Directory.Exists(m_Dir))
            Directory.Delete(m_Dir, true);
    }

    private string KeyFile => Path.Combine(m_Dir, BackendKey.FileName);

    [Fact]
    public void TheFirstNeedCreatesARandomKeyOnlyTheUserCanRead()
    {
        var key = BackendKey.Resolve(m_Dir);

        Assert.Matches("^[0-9a-f]{64}$", key);
        Assert.Equal(key, File.ReadAllText(KeyFile));
        // Unix file modes cannot be read on Windows, so the permission check is limited to other
        // systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
        // A second call reads the file back instead of making a new key; another folder gets a key
        // of its own.
        Assert.Equal(key, BackendKey.Resolve(m_Dir));
        Assert.NotEqual(key, BackendKey.Resolve(m_Dir + "-other"));
        Directory.Delete(m_Dir + "-other", true);
    }

    [Fact]
    public void TheEnvironmentWinsAndAnEmptyValueDoesNotCount()
    {
        Environment.SetEnvironmentVariable(BackendKey.EnvironmentVariable, "from-env");
        Assert.Equal("from-env", BackendKey.Resolve(m_Dir));
        Assert.False(File.Exists(KeyFile));

        Environment.SetEnvironmentVariable(BackendKey.EnvironmentVariable, "");
        // The length of 64 shows that the generated file key was used, as in the test above.
        Assert.Equal(64, BackendKey.Resolve(m_Dir)!.Length);
    }

    [Fact]
    public void AnExistingFileIsReadAsItIs()
    {
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(KeyFile, "written-by-the-backend\n");
        // The final line break is removed, while the rest is returned without any check of the
        // 64-digit form.
        Assert.Equal("written-by-the-backend", BackendKey.Resolve(m_Dir));
    }

    [Fact]
    public void ProcessesRacingForTheFirstKeyAllEndWithTheSameOne()
    {
        var keys = new string?[8];
        // Eight parallel calls start with no key file. Each must return what ended up in the file,
        // so a caller that loses the race has to take the winner's key, not its own.
        Parallel.For(0, keys.Length, i => keys[i] = BackendKey.Resolve(m_Dir));
        Assert.All(keys, k => Assert.Equal(File.ReadAllText(KeyFile), k));
    }

    [Fact]
    public void TheConfigIgnoresAStoredKeyAndMasksTheRealOneInTheLog()
    {
        Application.SetDataPath(m_Dir);
        using var log = Log.Capture();
        // Created without running the load hooks, so the stored secret can be set first and
        // RunLoadHooks then sees it.
        var config = ConfigAsset.CreateUninitialized(typeof(VarnexConfig), "Backend") as VarnexConfig;
        config!.m_AppSecret = "committed-secret";
        config.RunLoadHooks();

        Assert.Contains(log.Errors, l => l.message.StartsWith("VarnexConfig::OnLoaded Backend holds a secret key; it is ignored", StringComparison.Ordinal));
        var key = config.appSecret;
        Assert.Equal(File.ReadAllText(KeyFile), key);
        // Logs the real key on purpose: the check below then proves that the log masks it.
        Log.Info("key " + key);
        Assert.DoesNotContain(log.Lines, l => l.ToString().Contains(key) || l.message.Contains("committed-secret"));
    }
}
