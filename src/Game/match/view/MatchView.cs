using Engine;
using Fennick.MatchViewPlaceholders;
using Fennick.UI.PlayerControl;
using Fennick.Utils.AssetLoading;

namespace Fennick;

/// <summary>
/// The match view's components that the match client calls, on the client's own object: the scene's competitor
/// display, asset preloader, scoreboard, the player's counters and the HUD from serialized references, and silent stand-ins for the parts still to come.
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

    private readonly IMarksHandler m_Marks = new MarksHandlerPlaceholder();
    private readonly IIndicatorContainer m_MarkIndicators = new IndicatorContainerPlaceholder();
    private readonly IJoinedNotifications m_JoinedNotifications = new JoinedNotificationsPlaceholder();
    private readonly IKillFeed m_KillFeed = new KillFeedPlaceholder();
    private readonly ISpecialObjects m_SpecialObjects = new SpecialObjectsPlaceholder();
    private readonly IRelocateController m_Relocate = new RelocateControllerPlaceholder();
    private readonly IAidKitSlots m_AidKits = new AidKitSlotsPlaceholder();
    private readonly IForceRespawnDisplay m_ForceRespawn = new ForceRespawnDisplayPlaceholder();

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

    // the match start effects are skipped until their controller exists
    public IGameLaunchController? gameLaunch => null;

    public ICoverController? cover => m_Cover;

    public IRelocateController relocate => m_Relocate;

    public IBoostHandler boosts => m_Boosts;

    public IPlayerStatistics playerStatistics => m_PlayerStatistics;

    public IAssetPreloader assetPreloader => m_AssetPreloader;

    public IAidKitSlots aidKits => m_AidKits;

    public IForceRespawnDisplay forceRespawn => m_ForceRespawn;

    protected override void Awake()
    {
        if (m_Competitors == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} no competitor display on {sceneObject.name}", this);
        if (m_AssetPreloader == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} no asset preloader on {sceneObject.name}", this);
        if (m_Statistics == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} no scoreboard on {sceneObject.name}", this);
        if (m_PlayerStatistics == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} no player statistics on {sceneObject.name}", this);
        if (m_Damage == null || m_DamageAnimator == null || m_DamageIndicators == null || m_Boosts == null)
            Engine.Log.Error($"{nameof(MatchView)}::{nameof(Awake)} the HUD's bars, overlay, indicators or boosts are missing on {sceneObject.name}", this);
    }
}
