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
            startFailure = new ContentError(Engine.Content.ContentRoot.CatalogFile, "", "", $"the content has no \"{PersistentSceneKey}\" scene");
            Log.Error($"GameBoot::Start {startFailure}");
            return;
        }
        m_Persistent = ContentKeys.LoadSceneAsync(PersistentSceneKey, true, 100);
    }

    /// <summary>
    /// Why the game cannot start: a scene failed to load before the game showed one of its own (the persistent scene
    /// or the first scene it brings up). None while the start goes on or once a scene is shown.
    /// </summary>
    public ContentError? startFailure { get; private set; }

    /// <summary>Checked once a frame; the first failure stays, since the game will not get past it.</summary>
    public void CheckStart()
    {
        if (startFailure != null || gameShown || ContentSystem.sceneFailures.Count == 0)
            return;
        startFailure = ContentSystem.sceneFailures[0];
        Log.Error($"GameBoot::CheckStart the game cannot start: {startFailure}");
    }

    private Fennick.Backend.VarnexClient? m_Client;

    /// <summary>
    /// True once the game shows a scene of its own and the backend client has applied a player document, so the menu
    /// shows the player's values. Asked once a frame only until it first gives true (the start-up timing).
    /// </summary>
    public bool playerValuesShown
    {
        get
        {
            if (!gameShown)
                return false;
            m_Client ??= SceneObject.FindObjectOfType<Fennick.Backend.VarnexClient>();
            return m_Client is { receivedPlayerDocCount: > 0 };
        }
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
