using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Items;
using Fennick.UI.Elements;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Small steps the tile families take.</summary>
internal static class TileParts
{
    // entry i of a tile's state objects belongs to this flag (entry 0: no flag at all, entry 5: the new mark)
    private static readonly EItemState[] s_StateFlags =
        { EItemState.Nothing, EItemState.Available, EItemState.Bought, EItemState.Upgrading, EItemState.Equipped, EItemState.New };

    /// <summary>Gives every selector of a tile the item's selection identity and the list's selection channel.</summary>
    public static void BindSelectors(Selector[] selectors, CustomConfigAsset? id, CustomConfigAssetEvent? selectorEvent)
    {
        foreach (var selector in selectors)
        {
            selector.id = id!;
            selector.selectorSOEvent = selectorEvent;
        }
    }

    /// <summary>Shows or hides an object, touching it only when that changes something.</summary>
    public static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.activeSelf != shown)
            obj.SetActive(shown);
    }

    public static IIndex[] CollectIndexes(SceneObject[] objects)
    {
        var found = new List<IIndex>();
        foreach (var obj in objects)
        {
            if (obj != null)
                found.AddRange(obj.GetComponentsInChildren<IIndex>(true));
        }
        return found.ToArray();
    }

    /// <summary>Each state group shown by its flag; the new mark follows what the tile saw, not the current flag.</summary>
    public static void ShowStates(ItemDisplay.StateObjects[] groups, EItemState flags, bool showsNew)
    {
        for (int i = 0; i < groups.Length && i < s_StateFlags.Length; i++)
            SetShown(groups[i], i == 0 ? flags == EItemState.Nothing : (flags & s_StateFlags[i]) != 0);
        ShowNewMark(groups, showsNew);
    }

    public static void ShowNewMark(ItemDisplay.StateObjects[] groups, bool shown)
    {
        if (groups.Length > 5)
            SetShown(groups[5], shown);
    }

    private static void SetShown(ItemDisplay.StateObjects? group, bool shown)
    {
        if (group == null)
            return;
        foreach (var obj in group.m_Objects)
            SetShown(obj, shown);
    }

    /// <summary>"count / maximum" with the count in the tile's colour.</summary>
    public static string CountText(Color color, int count, int maximum)
        => string.Format(CultureInfo.CurrentCulture, "{0} / {1}",
            $"<color=#{ColorHex(color)}>{count.ToString(CultureInfo.CurrentCulture)}</color>", maximum);

    private static string ColorHex(Color color)
    {
        static int Byte(float v) => (int)MathF.Round(System.Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{Byte(color.r):X2}{Byte(color.g):X2}{Byte(color.b):X2}{Byte(color.a):X2}");
    }
}
