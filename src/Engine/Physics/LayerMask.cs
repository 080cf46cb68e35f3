namespace Engine;

/// <summary>Layer names and bit masks of layers (bit n stands for layer n).</summary>
public static class LayerMask
{
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;
    public const int UILayer = 5;

    private static readonly string[] s_DefaultNames = BuildDefaults();
    private static string[] s_Names = (string[])s_DefaultNames.Clone();

    static LayerMask() => EngineHost.resetting += static () => s_Names = (string[])s_DefaultNames.Clone();

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    /// <summary>The layer of that name, or −1.</summary>
    public static int NameToLayer(string layerName) => Array.IndexOf(s_Names, layerName);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_Names[layer] : "";

    /// <summary>Names a layer, as the project settings would.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer is < 0 or >= 32)
        {
            Log.Error($"LayerMask::SetLayerName {layer} is not a layer (0..31)");
            return;
        }
        s_Names[layer] = layerName ?? "";
    }

    private static string[] BuildDefaults()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycastLayer] = "Ignore Raycast";
        names[4] = "Water";
        names[UILayer] = "UI";
        return names;
    }
}
