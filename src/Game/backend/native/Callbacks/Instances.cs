using System.Diagnostics.CodeAnalysis;

namespace Varnex.Callbacks;

/// <summary>
/// Numbers that name the game's own subscription instances to the library. The table holds them weakly, so an
/// instance that is no longer used can still be collected; handles are never reused.
/// </summary>
public static class Instances
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<nint, WeakReference<object>> s_values = new();
    private static nint s_counter;

    public static nint Alloc<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        lock (s_lock)
        {
            s_counter += 1;
            s_values[s_counter] = new WeakReference<object>(instance);
            return s_counter;
        }
    }

    /// <summary>False when the handle was never issued, was released, or its instance no longer exists.</summary>
    /// <exception cref="InvalidCastException">The handle names an instance of another type.</exception>
    public static bool TryGet<T>(nint handle, [NotNullWhen(true)] out T? instance) where T : class
    {
        object? target = null;
        lock (s_lock)
        {
            if (!s_values.TryGetValue(handle, out var reference) || !reference.TryGetTarget(out target))
            {
                instance = null;
                return false;
            }
        }
        instance = target as T ?? throw new InvalidCastException(
            $"{nameof(Instances)}::{nameof(TryGet)} handle {handle} names a {target.GetType().Name}, not a {typeof(T).Name}");
        return true;
    }

    public static void Release(nint handle)
    {
        lock (s_lock)
        {
            s_values.Remove(handle);
        }
    }

    internal static int Count
    {
        get
        {
            lock (s_lock)
            {
                return s_values.Count;
            }
        }
    }

    /// <summary>Back to the empty table of a fresh process; tests only.</summary>
    internal static void Reset()
    {
        lock (s_lock)
        {
            s_values.Clear();
            s_counter = 0;
        }
    }
}
