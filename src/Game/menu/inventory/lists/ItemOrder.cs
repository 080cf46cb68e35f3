namespace Fennick.UI.MainMenu;

/// <summary>
/// The order of the inventory lists: the item's state flags read as one integer, descending, then the sort order
/// ascending. An insertion sort, because it is stable and the lists are short: equal keys keep container order.
/// </summary>
internal static class ItemOrder
{
    public static void Sort<T>(List<T> tiles, Func<T, int> state, Func<T, int> sortOrder)
    {
        for (int i = 1; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            int tileState = state(tile), tileSort = sortOrder(tile);
            int j = i - 1;
            while (j >= 0 && Before(tileState, tileSort, state(tiles[j]), sortOrder(tiles[j])))
            {
                tiles[j + 1] = tiles[j];
                j--;
            }
            tiles[j + 1] = tile;
        }
    }

    private static bool Before(int state, int sort, int otherState, int otherSort)
        => state > otherState || (state == otherState && sort < otherSort);

    /// <summary>Moves each tile to its place among its siblings, so the screen follows the list.</summary>
    public static void PlaceSiblings<T>(List<T> tiles) where T : Engine.SceneComponent
    {
        for (int i = 0; i < tiles.Count; i++)
            tiles[i].transform.SetSiblingIndex(i);
    }
}
