namespace Fennick;

/// <summary>What the battle results need of the subscriptions' battle rewards: a recheck after every match.</summary>
public interface ISubscriptionBattleRewards
{
    void OnRecheckSubscriptions(bool victory);
}
