/*
 * Activates the social SDK in Awake, directly if it is already initialized and otherwise from the
 * callback of Init. The second callback given to Init stops and resumes game time.
 */
using Engine;
using Platform.Social;

namespace Fennick.Backend;

/// <summary>Starts the social-network SDK and pauses the game while its overlay covers it.</summary>
public class SocialInit : SceneComponent
{
    protected override void Awake()
    {
        var sdk = SocialNetwork.current;
        if (sdk.isInitialized)
            sdk.ActivateApp();
        else
            sdk.Init(OnInitComplete, OnHideGame);
    }

    private static void OnInitComplete()
    {
        var sdk = SocialNetwork.current;
        if (sdk.isInitialized)
            sdk.ActivateApp();
        else
            Log.Error($"{nameof(SocialInit)}::{nameof(OnInitComplete)} Failed to initialize the social-network SDK");
    }

    /// <summary>
    /// The argument is true when the game is visible again; a time scale of 0 halts scaled time.
    /// </summary>
    private static void OnHideGame(bool isGameShown) => Engine.Time.timeScale = isGameShown ? 1f : 0f;
}
