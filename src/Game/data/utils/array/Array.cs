namespace Fennick.Utils;

public static class Array
{
    /// <summary>
    /// The elements of the first array that equal none of the second, in order with duplicates kept.
    /// When either array is missing or empty the first array itself comes back, not a copy.
    /// </summary>
    public static T[]? Difference<T>(T[]? first, T[]? second)
    {
        if (first == null || second == null || first.Length == 0 || second.Length == 0)
        {
            return first;
        }
        var kept = new List<T>(first.Length);
        foreach (var item in first)
        {
            if (System.Array.IndexOf(second, item) < 0)
            {
                kept.Add(item);
            }
        }
        return kept.ToArray();
    }

    public static bool IsValidIndex<T>(T[]? array, int index) => array != null && index >= 0 && index < array.Length;
}
