using System.Numerics;

namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IIndicatorContainer"/> of the mark indicators until [V3] (marks on enemies) replaces it and deletes this class.</summary>
internal sealed class IndicatorContainerPlaceholder : IIndicatorContainer
{
    public void ShowIndicator(Vector3 position, float lifeTime, int id)
    {
    }

    public void DisableIndicator(int id)
    {
    }

    public void Reset()
    {
    }

    public void ClearIndicators()
    {
    }
}
