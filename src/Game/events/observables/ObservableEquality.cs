namespace Fennick.Events;

/// <summary>
/// Equality used by <see cref="BaseEvent{T}.SetUniqueValue"/>: values, vectors, enumerations and texts
/// (ordinal) compare by content; records and actions compare by identity.
/// </summary>
internal static class ObservableEquality<T>
{
    private static readonly bool s_ByIdentity = !typeof(T).IsValueType && typeof(T) != typeof(string);

    public static bool AreEqual(T current, T next)
    {
        if (s_ByIdentity)
            return ReferenceEquals(current, next);
        return EqualityComparer<T>.Default.Equals(current, next);
    }
}
