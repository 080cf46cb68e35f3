namespace Engine.UI;

/// <summary>
/// Hooks the UI into the frame loop: input and pointer events early in the frame; canvas rectangles, size notifications,
/// colour fades and layout after the last <c>LateUpdate</c>.
/// </summary>
internal static class UISystem
{
    private static bool s_Installed;

    public static void EnsureInstalled()
    {
        if (s_Installed)
        {
            return;
        }
        s_Installed = true;
        EngineHost.earlyUpdate += EarlyUpdate;
        EngineHost.postLateUpdate += LateUpdate;
        EngineHost.resetting += Reset;
    }

    private static void EarlyUpdate()
    {
        Input.BeginFrame();
        EventSystem.current.Process();
    }

    private static void LateUpdate()
    {
        UpdateCanvases();
        Graphic.UpdateFades();
        LayoutRebuilder.RebuildPending();
    }

    /// <summary>Sizes the root canvases for the screen and brings every rectangle below them up to date.</summary>
    internal static void UpdateCanvases()
    {
        Canvas.GetRootCanvases(s_Roots);
        foreach (var canvas in s_Roots)
        {
            canvas.UpdateRootRect();
            RectTransform.SyncTree(canvas.rectTransform, default);
        }
        s_Roots.Clear();
        LayoutGroup.CheckChildChanges();
    }

    private static readonly List<Canvas> s_Roots = new();

    private static void Reset()
    {
        Input.Reset();
        EventSystem.current.Reset();
        Graphic.ResetFades();
        LayoutRebuilder.Reset();
    }
}
