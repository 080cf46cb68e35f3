using System.Globalization;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.UI.Elements;

/// <summary>
/// A squad crest id is its position in the crest container: asset names are unique across all content, so the crest
/// assets cannot be named by bare numbers that other containers use too.
/// </summary>
public static class SquadCrests
{
    public static MetaObject? Find(MetaObjectContainer? crests, string? id)
    {
        if (crests == null || string.IsNullOrEmpty(id))
            return null;
        if (int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < crests.length)
            return crests[index];
        return crests.Find(id);
    }

    /// <summary>The crest id of a crest of the container: its position there, or its name when it is not in it.</summary>
    public static string IdOf(MetaObjectContainer? crests, MetaObject crest)
    {
        int index = crests == null ? -1 : crests.IndexOf(crest);
        return index >= 0 ? index.ToString(CultureInfo.InvariantCulture) : crest.name;
    }
}
