/*
 * Searches the entry arrays of MatchModeContainer and MatchTypeContainer through a delegate that
 * yields the key asset of an entry. Both Get overloads call the matching IndexOf and turn its -1
 * into null. Each search is a linear scan and keeps no state.
 */
namespace Fennick.Configs;

/// <summary>The look-ups of the type containers: by asset identity or by exact asset name, first entry wins.</summary>
internal static class TypeEntries
{
    public static T? Get<T>(T[] entries, Func<T, CustomConfigAsset?> id, CustomConfigAsset? asset) where T : class
    {
        int index = IndexOf(entries, id, asset);
        return index < 0 ? null : entries[index];
    }

    public static T? Get<T>(T[] entries, Func<T, CustomConfigAsset?> id, string name) where T : class
    {
        int index = IndexOf(entries, id, name);
        return index < 0 ? null : entries[index];
    }

    public static int IndexOf<T>(T[] entries, Func<T, CustomConfigAsset?> id, string name) where T : class
    {
        for (int i = 0; i < entries.Length; i++)
        {
            // A null entry or a null key is passed over, so an empty place does not end the
            // search.
            var key = entries[i] == null ? null : id(entries[i]);
            if (key != null && string.Equals(key.name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public static int IndexOf<T>(T[] entries, Func<T, CustomConfigAsset?> id, CustomConfigAsset? asset) where T : class
    {
        for (int i = 0; i < entries.Length; i++)
        {
            // Compares references, so two assets with the same name stay distinct here, while the
            // overload above takes them as equal.
            if (entries[i] != null && ReferenceEquals(id(entries[i]), asset))
                return i;
        }
        return -1;
    }
}
