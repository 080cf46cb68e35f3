namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IForceRespawnDisplay"/> until [V4] (action controls) replaces it and deletes this class.</summary>
internal sealed class ForceRespawnDisplayPlaceholder : IForceRespawnDisplay
{
    public void SetCost(int cost)
    {
    }
}
