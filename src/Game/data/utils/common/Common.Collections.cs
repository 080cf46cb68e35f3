/*
 * Fills and creates dictionaries, and compares values, arrays, lists and dictionaries by content.
 * Equality rests on the ordering comparison, not on Equals, so two values whose CompareTo gives 0
 * count as equal even if other fields differ. The collection comparisons settle nulls first, then
 * sizes, then pass element pairs to the single-value Equal and stop at the first mismatch.
 */
namespace Fennick.Utils;

public static partial class Common
{
    /// <summary>
    /// Goes through the indexer, so a key already present has its value replaced, where
    /// Dictionary.Add would throw.
    /// </summary>
    public static void AddItemToDictionary<KeyType, ValueType>(Dictionary<KeyType, ValueType> dictionary, KeyType key, ValueType value)
        where KeyType : notnull
    {
        dictionary[key] = value;
    }

    /// <summary>
    /// Creates a dictionary only when the caller's variable is null and stores it there through the
    /// ref; an existing one is returned with its entries intact.
    /// </summary>
    public static Dictionary<KeyType, ValueType> InitializeDictionary<KeyType, ValueType>(ref Dictionary<KeyType, ValueType>? dictionary)
        where KeyType : notnull
    {
        dictionary ??= new Dictionary<KeyType, ValueType>();
        return dictionary;
    }

    /// <summary>Equal when the ordering comparison gives 0.</summary>
    public static bool Equal<Type>(Type a, Type b) where Type : IComparable<Type> =>
        Comparer<Type>.Default.Compare(a, b) == 0;

    /// <summary>Both empty, or both holding values that compare equal.</summary>
    public static bool Equal<Type>(Type? a, Type? b) where Type : struct, IComparable<Type>
    {
        if (a.HasValue != b.HasValue)
        {
            return false;
        }
        // Both sides agree on HasValue by now, so testing one is enough: two empties are equal,
        // otherwise the values decide.
        return !a.HasValue || a.GetValueOrDefault().CompareTo(b.GetValueOrDefault()) == 0;
    }

    /// <summary>Every pair equal by the optional-value rule; no pairs at all is equal.</summary>
    public static bool Equal<Type>(Tuple<Type?, Type?>[] pairs) where Type : struct, IComparable<Type>
    {
        foreach (var pair in pairs)
        {
            if (!Equal(pair.Item1, pair.Item2))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Compares by position, so {1, 2} and {2, 1} differ. Null equals only null, not an empty
    /// array.
    /// </summary>
    public static bool EqualArray<Type>(Type[]? a, Type[]? b) where Type : IComparable<Type>
    {
        if (a == null || b == null)
        {
            return a == null && b == null;
        }
        if (a.Length != b.Length)
        {
            return false;
        }
        for (int i = 0; i < a.Length; i++)
        {
            if (!Equal(a[i], b[i]))
            {
                return false;
            }
        }
        return true;
    }

    public static bool EqualList<Type>(List<Type>? a, List<Type>? b) where Type : IComparable<Type>
    {
        if (a == null || b == null)
        {
            return a == null && b == null;
        }
        if (a.Count != b.Count)
        {
            return false;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (!Equal(a[i], b[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>An absent dictionary and an empty one differ.</summary>
    public static bool EqualDictionaries<KeyType, ValueType>(Dictionary<KeyType, ValueType>? a, Dictionary<KeyType, ValueType>? b)
        where KeyType : notnull
        where ValueType : IComparable<ValueType>
    {
        if (a == null || b == null)
        {
            return a == null && b == null;
        }
        // With equal counts, finding each key of a in b is enough; b has no room for an extra key.
        if (a.Count != b.Count)
        {
            return false;
        }
        foreach (var entry in a)
        {
            if (!b.TryGetValue(entry.Key, out var other) || !Equal(entry.Value, other))
            {
                return false;
            }
        }
        return true;
    }
}
