/*
 * Gives the match client its view components as interfaces over serialized fields. Each property
 * reads its field on access, so what Awake assigns shows in later reads. Awake treats missing
 * references in three ways: it logs an error for a required one and leaves it null, it logs and
 * adds an empty component for the marks, their arrows and the special objects, and it passes
 * silently over the game-launch and cover controllers, which the interface types as nullable. A
 * caller that reads marks or specialObjects before Awake can still get null.
 */
using Engine;
using Fennick.UI.PlayerControl;
using Fennick.Utils.AssetLoading;

namespace Fennick;

/// <summary>
/// The match view's components that the match client calls, on the client's own object: the scene's competitor
/// display, asset preloader, scoreboard, the player's counters and the HUD from serialized references.
/// </summary>
public class MatchView : SceneComponent, IMatchView
{
    public CompetitorsController m_Competitors;
    public AssetPreloader m_AssetPreloader;
    public StatisticsTableContainer m_Statistics;
    public PlayerStatisticsData m_PlayerStatistics;
    public DamageController m_Damage;
    public DamageAnimator m_DamageAnimator;
    public DamageIndicatorContainer m_DamageIndicators;
    public BoostHandler m_Boosts;
    /// <summary>Optional: without it the server's cover durations are not applied.</summary>
    public CoverController m_Cover;
    public NotificationAnimator m_KillFeed;
    public JoinedNotificationAnimator m_JoinedNotifications;
    /// <summary>
    /// Optional as well: gameLaunch hands out null with no error in the log, so callers must test
    /// for it.
    /// </summary>
    public GameLaunchController m_GameLaunch;
    public RelocateController m_Relocate;
    public ForceRespawnDisplay m_ForceRespawn;
    public MarksHandler m_Marks;
    public MarkIndicatorContainer m_MarkIndicators;

    public ClientSpecialObjectManager m_SpecialObjects;

    public ICompetitorsController competitors => m_Competitors;

    public IDamageController damage => m_Damage;

    public IDamageAnimator damageAnimator => m_DamageAnimator;

    public IStatisticsTables statistics => m_Statistics;

    public IMarksHandler marks => m_Marks;

    public IIndicatorContainer damageIndicators => m_DamageIndicators;

    public IIndicatorContainer markIndicators => m_MarkIndicators;

    public IJoinedNotifications joinedNotifications => m_JoinedNotifications;

    public IKillFeed killFeed => m_KillFeed;

    public ISpecialObjects specialObjects => m_SpecialObjects;

    public IGameLaunchController? gameLaunch => m_GameLaunch;

    public ICoverController? cover => m_Cover;

    public IRelocateController relocate => m_Relocate;

    public IBoostHandler boosts => m_Boosts;

    public IPlayerStatistics playerStatistics => m_PlayerStatistics;

    public IAssetPreloader assetPreloader => m_AssetPreloader;

    public IForceRespawnDisplay forceRespawn => m_ForceRespawn;

    protected override void Awake()
    {
        // Logging does not stop the setup: Awake goes on to the next check, and competitors
        // returns null afterwards.
        if (m_Competitors == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} no competitor display on {sceneObject.name}", this);
        if (m_AssetPreloader == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} no asset preloader on {sceneObject.name}", this);
        if (m_Statistics == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} no scoreboard on {sceneObject.name}", this);
        if (m_PlayerStatistics == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} no player statistics on {sceneObject.name}", this);
        // One message covers four fields, so the log does not tell which of them is missing.
        if (m_Damage == null || m_DamageAnimator == null || m_DamageIndicators == null || m_Boosts == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} the HUD's bars, overlay, indicators or boosts are missing on {sceneObject.name}", this);
        // without them the marks are left out: an empty handler and container stand in, so the client's calls land
        if (m_Marks == null || m_MarkIndicators == null)
        {
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} the marks or their arrows are missing on {sceneObject.name}", this);
            // Each is added only if its own reference is null: with a handler assigned and no
            // arrows, the handler stays and just the container is added. The new component is
            // stored in the field, so marks and markIndicators return it from then on.
            m_Marks ??= sceneObject.AddComponent<MarksHandler>();
            m_MarkIndicators ??= sceneObject.AddComponent<MarkIndicatorContainer>();
        }
        // without it no seasonal object shows: an empty manager takes the client's calls
        if (m_SpecialObjects == null)
        {
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} no special object manager on {sceneObject.name}", this);
            // Without this assignment specialObjects would stay null, although IMatchView declares
            // it as non-nullable.
            m_SpecialObjects = sceneObject.AddComponent<ClientSpecialObjectManager>();
        }
        if (m_KillFeed == null || m_JoinedNotifications == null || m_Relocate == null || m_ForceRespawn == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} the HUD's feeds, relocation or forced respawn are missing on {sceneObject.name}", this);
    }
}
