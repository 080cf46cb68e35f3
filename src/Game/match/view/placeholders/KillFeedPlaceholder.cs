using FB = Fennick.FlatBuffers;

namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IKillFeed"/> until [V4] (notifications) replaces it and deletes this class.</summary>
internal sealed class KillFeedPlaceholder : IKillFeed
{
    public void AddNotificationToQueue(string attackerName, string targetName, long mask, FB.TeamType attackerTeam, FB.TeamType targetTeam)
    {
    }
}
