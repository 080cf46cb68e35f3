namespace Fennick;

/// <summary>
/// The match view's components that the match client calls directly, taken from the client's own scene
/// object. A missing game-launch or cover controller skips their effects; the others are required.
/// </summary>
public interface IMatchView
{
    ICompetitorsController competitors { get; }

    IDamageController damage { get; }

    IDamageAnimator damageAnimator { get; }

    IStatisticsTables statistics { get; }

    IMarksHandler marks { get; }

    IIndicatorContainer damageIndicators { get; }

    IIndicatorContainer markIndicators { get; }

    IJoinedNotifications joinedNotifications { get; }

    IKillFeed killFeed { get; }

    ISpecialObjects specialObjects { get; }

    IGameLaunchController? gameLaunch { get; }

    ICoverController? cover { get; }

    IRelocateController relocate { get; }

    IBoostHandler boosts { get; }

    IPlayerStatistics playerStatistics { get; }

    IAssetPreloader assetPreloader { get; }

    IForceRespawnDisplay forceRespawn { get; }
}
