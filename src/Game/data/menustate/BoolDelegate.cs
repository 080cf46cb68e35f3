/*
 * Declares the one-bool callback that LootboxRewardData uses to report pending rewards.
 */
namespace Fennick.Delegates;

public delegate void BoolDelegate(bool value);
