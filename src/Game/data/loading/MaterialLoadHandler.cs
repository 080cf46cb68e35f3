using Engine;

namespace Fennick.Utils.AssetLoading;

/// <summary>Gives the loaded material to the renderer on its object (the engine's renderers hold one material).</summary>
public class MaterialLoadHandler : AssetLoadHandler<Material>
{
    public override void LoadComplete()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is null || m_LoadedAssets.Length == 0)
            return;
        renderer.sharedMaterial = System.Array.Find(m_LoadedAssets, m => m is not null);
    }
}
