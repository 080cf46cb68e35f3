using Engine;

namespace Fennick.Carousel;

/// <summary>
/// The row objects of a recycling list: kept in order, missing ones taken from the spare ones or made from the
/// template, surplus ones hidden among the spare ones. A table cleared and filled again (a board's every answer)
/// so re-binds the rows it had instead of making them anew.
/// </summary>
internal static class RowObjects
{
    public static void Resize<TRow>(ref SceneObject[] items, ref TRow[] rows, int n, SceneObject template, Transform parent, List<SceneObject> spare) where TRow : class
    {
        if (n == items.Length)
            return;
        var newItems = n == 0 ? System.Array.Empty<SceneObject>() : new SceneObject[n];
        var newRows = n == 0 ? System.Array.Empty<TRow>() : new TRow[n];
        int keep = System.Math.Min(n, items.Length);
        System.Array.Copy(items, newItems, keep);
        System.Array.Copy(rows, newRows, keep);
        for (int i = keep; i < n; i++)
        {
            SceneObject item;
            if (spare.Count > 0)
            {
                item = spare[^1];
                spare.RemoveAt(spare.Count - 1);
            }
            else
            {
                item = EngineObject.Instantiate(template, parent);
            }
            item.SetActive(true);
            newItems[i] = item;
            newRows[i] = item.GetComponent<TRow>()!;
        }
        for (int i = items.Length - 1; i >= n; i--)
        {
            items[i].SetActive(false);
            spare.Add(items[i]);
        }
        items = newItems;
        rows = newRows;
    }
}
