using Engine;

namespace Desktop.Tests.UI;

/// <summary>The set-up and clean-up a live match window test shares: the match rules file, the process-wide observation, the data folder.</summary>
internal static class MatchRunFolder
{
    public const string RulesVariable = "FENNICK_MATCH_RULES";

    /// <summary>Shortens matches by <paramref name="rules"/>, forgets an earlier run's matchmaking and keeps settings in <paramref name="folder"/>.</summary>
    public static void Enter(string folder, string rules)
    {
        Environment.SetEnvironmentVariable(RulesVariable, rules);
        Fennick.TestFixtures.Match.MatchmakingObservation.Forget();
        new HeadlessHost().Reset();
        Application.SetDataPath(folder);
        StoredSettings.UseDefaultFile();
    }

    /// <summary>Leaves the run: no frame script, no rules, a fresh world, and the folder gone when it can be.</summary>
    public static void Leave(string folder)
    {
        DesktopApp.frameScript = null;
        Environment.SetEnvironmentVariable(RulesVariable, null);
        Fennick.TestFixtures.Match.MatchmakingObservation.Forget();
        new HeadlessHost().Reset();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
