/*
 * Draws an item by walking the running sum of the weights until it passes a random number. Items
 * are sorted by rising weight on load, which moves their intervals but keeps their widths.
 */
namespace Fennick.Configs.Containers;

/// <summary>Items with probabilities; picks one by a weighted draw.</summary>
public class RandomizedContainer<T> : GenericContainer<ItemWithProbability<T>>
{
    private const double k_Tolerance = 1e-6;

    public T? PickRandomObject() => PickRandomObject(Random.Shared.NextSingle());

    /// <summary>The pick for the draw r in [0, 1].</summary>
    internal T? PickRandomObject(float r)
    {
        float sum = 0f;
        foreach (var element in data ?? Array.Empty<ItemWithProbability<T>>())
        {
            if (element == null)
                continue;
            // With weights 0.2, 0.3 and 0.5, r = 0.4 passes 0.2 and stops at 0.5, the second item.
            // If the sum stays at or below r, the result is default.
            sum += element.m_Probability;
            if (r < sum)
                return element.m_Item;
        }
        return default;
    }

    public bool AreProbabilitiesValid()
    {
        if (length == 0)
            return true;
        double sum = 0;
        foreach (var element in data)
            sum += element?.m_Probability ?? 0f;
        return Math.Abs(sum - 1.0) <= k_Tolerance * Math.Max(1.0, Math.Abs(sum));
    }

    protected override void OnLoaded()
    {
        base.OnLoaded();
        SortByProbability();
    }

    internal void SortByProbability()
    {
        if (m_Data == null)
            return;
        Array.Sort(m_Data, (a, b) => (a?.m_Probability ?? 0f).CompareTo(b?.m_Probability ?? 0f));
    }
}
