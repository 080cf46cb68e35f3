namespace Fennick.Events;

/// <summary>
/// Copy-on-write callback lists shared by every observer family: a change builds a new array so a
/// notification already running keeps iterating the array it started with.
/// </summary>
internal static class CallbackArray
{
    public static TDelegate[] Append<TDelegate>(TDelegate[]? list, TDelegate? callback) where TDelegate : Delegate
    {
        list ??= Array.Empty<TDelegate>();
        if (callback is null)
            return list;
        var result = new TDelegate[list.Length + 1];
        Array.Copy(list, result, list.Length);
        result[list.Length] = callback;
        return result;
    }

    /// <summary>Removes the most recently added entry equal to the callback (same target and method).</summary>
    public static TDelegate[] RemoveLast<TDelegate>(TDelegate[]? list, TDelegate? callback) where TDelegate : Delegate
    {
        list ??= Array.Empty<TDelegate>();
        if (callback is null)
            return list;
        int index = Array.LastIndexOf(list, callback);
        if (index < 0)
            return list;
        if (list.Length == 1)
            return Array.Empty<TDelegate>();
        var result = new TDelegate[list.Length - 1];
        Array.Copy(list, 0, result, 0, index);
        Array.Copy(list, index + 1, result, index, list.Length - index - 1);
        return result;
    }
}
