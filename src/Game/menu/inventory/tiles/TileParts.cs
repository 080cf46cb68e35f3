using Engine;
using Fennick.Configs;
using Fennick.UI.Elements;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Small steps both tile families take.</summary>
internal static class TileParts
{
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
}
