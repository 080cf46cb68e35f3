using Fennick.VarnexData;

namespace Fennick.Backend;

/// <summary>Where the achievement progress reported in command answers goes (the tracking asset).</summary>
public interface IAchievementTracking
{
    void Append(EAchievementEvent achievementEvent, long value);
}
