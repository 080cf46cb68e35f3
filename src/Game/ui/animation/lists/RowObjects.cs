using Engine;

namespace Fennick.Carousel;

/// <summary>The row objects of a recycling list: kept in order, missing ones made from the template, surplus ones destroyed.</summary>
internal static class RowObjects
{
    public static void Resize<TRow>(ref SceneObject[] items, ref TRow[] rows, int n, SceneObject template, Transform parent) where TRow : class
    {
        if (n == items.Length)
            return;
        var newItems = new SceneObject[n];
        var newRows = new TRow[n];
        int keep = System.Math.Min(n, items.Length);
        System.Array.Copy(items, newItems, keep);
        System.Array.Copy(rows, newRows, keep);
        for (int i = keep; i < n; i++)
        {
            var item = EngineObject.Instantiate(template, parent);
            item.SetActive(true);
            newItems[i] = item;
            newRows[i] = item.GetComponent<TRow>()!;
        }
        for (int i = n; i < items.Length; i++)
            EngineObject.Destroy(items[i]);
        items = newItems;
        rows = newRows;
    }
}
