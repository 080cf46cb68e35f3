using Engine;
using Engine.Content;

namespace Desktop.Boot;

/// <summary>
/// Loads the persistent scene, whose components live for the whole run and bring up the menu. The boot screen shows
/// until a scene other than the persistent one is active.
/// </summary>
internal sealed class GameBoot
{
    public const string PersistentSceneKey = "Persistent";

    private ContentHandle<SceneInstance> m_Persistent;

    public void Start()
    {
        if (!ContentSystem.isInitialized || !ContentSystem.catalog.locations.Any(l => l.PrimaryKey == PersistentSceneKey))
        {
            Log.Error($"GameBoot::Start the content has no \"{PersistentSceneKey}\" scene; only the boot screen is shown");
            return;
        }
        m_Persistent = ContentKeys.LoadSceneAsync(PersistentSceneKey, true, 100);
    }

    /// <summary>True once the game shows a scene of its own (the menu, a match).</summary>
    public bool gameShown
    {
        get
        {
            if (!m_Persistent.IsValid() || m_Persistent.Status != ContentStatus.Succeeded)
                return false;
            var active = SceneManager.activeScene;
            return active != m_Persistent.Result.Scene && active.isLoaded;
        }
    }
}
