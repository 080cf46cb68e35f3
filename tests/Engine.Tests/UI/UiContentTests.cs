using System.Numerics;
using Engine.Content;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiContentTests : IDisposable
{
    private const string Catalog = """
        { "version": "1", "entries": [
          { "key": "Menu", "kind": "scene", "path": "scenes/Menu.json" },
          { "key": "Row", "kind": "prefab", "path": "prefabs/Row.json" } ] }
        """;

    // a panel 20 below the top of an 800 x 600 reference canvas, 20 in from each side; a badge in its lower right corner
    private const string Menu = """
        { "objects": [ { "name": "Canvas",
          "components": [ { "type": "RectTransform" },
            { "type": "CanvasScaler", "m_UiScaleMode": "ScaleWithScreenSize", "m_ReferenceResolution": [800, 600] },
            { "type": "Canvas" } ],
          "children": [ { "name": "Panel",
            "components": [ { "type": "RectTransform", "m_AnchorMin": [0, 1], "m_AnchorMax": [1, 1], "m_Pivot": [0.5, 1],
                "m_AnchoredPosition": [0, -20], "m_SizeDelta": [-40, 100] },
              { "type": "Image", "m_Color": [1, 0, 0, 1] },
              { "type": "VerticalLayoutGroup", "m_ChildForceExpandHeight": false } ],
            "children": [ { "name": "Badge",
              "components": [ { "type": "RectTransform", "m_AnchorMin": [1, 0], "m_AnchorMax": [1, 0], "m_Pivot": [1, 0],
                "m_AnchoredPosition": [-5, 5], "m_SizeDelta": [30, 30] },
                { "type": "LayoutElement", "m_IgnoreLayout": true } ] } ] } ] } ] }
        """;

    private const string Row = """
        { "name": "Row", "components": [ { "type": "RectTransform", "m_SizeDelta": [0, 25] },
          { "type": "LayoutElement", "m_PreferredHeight": 25 }, { "type": "Text", "m_Text": "row", "m_FontSize": 12 } ] }
        """;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), $"fennick-ui-content-{Guid.NewGuid():N}");
    private readonly HeadlessHost m_Host = new();

    public UiContentTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(m_Root, "prefabs"));
        File.WriteAllText(Path.Combine(m_Root, "catalog.json"), Catalog);
        File.WriteAllText(Path.Combine(m_Root, "scenes", "Menu.json"), Menu);
        File.WriteAllText(Path.Combine(m_Root, "prefabs", "Row.json"), Row);
        Assert.Empty(ContentSystem.Initialize(new ContentOptions { root = m_Root, cacheRoot = Path.Combine(m_Root, "cache") }));
    }

    [Fact]
    public void LoadedScenesAndInstancesKeepTheirStoredAnchoring()
    {
        Screen.SetSize(1600, 1200);
        var scene = ContentScenes.LoadSceneAsync("Menu");
        m_Host.StepFrames(3);
        Assert.True(scene.IsDone);
        var panel = (RectTransform)scene.Result.Scene.GetRootObjects()[0].transform.Find("Panel")!;

        UiKit.AssertNear(new Vector4(40f, 960f, 1560f, 1160f), UiKit.Corners(panel));
        UiKit.AssertNear(new Vector4(1490f, 970f, 1550f, 1030f), UiKit.Corners((RectTransform)panel.Find("Badge")!));

        var row = ContentKeys.InstantiateAsync("Row", panel);
        m_Host.StepFrames(3);
        Assert.True(row.IsDone);
        var rowRect = (RectTransform)row.Result!.transform;

        // the column places the instance at its top, full width, as tall as it prefers
        UiKit.AssertNear(new Vector4(40f, 1110f, 1560f, 1160f), UiKit.Corners(rowRect));
        Assert.Equal("row", row.Result.GetComponent<Text>()!.text);
    }

    public void Dispose()
    {
        ContentSystem.Shutdown();
        m_Host.Reset();
        try
        {
            Directory.Delete(m_Root, true);
        }
        catch (IOException)
        {
        }
    }
}
