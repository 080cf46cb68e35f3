using FB = Fennick.FlatBuffers;

namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IJoinedNotifications"/> until [V4] (notifications) replaces it and deletes this class.</summary>
internal sealed class JoinedNotificationsPlaceholder : IJoinedNotifications
{
    public void AddNotificationToQueue(string name, FB.TeamType team)
    {
    }
}
