/*
 * Turns loaded templates into scene instances and removes them when the loader is released.
 * LoadComplete fills m_InstantiatedAssets, then calls PerformSpecificOperations, the hook where
 * subclasses set the instances up.
 */
using Engine;

namespace Fennick.Utils.AssetLoading;

/// <summary>Instantiates loaded template i under anchor i; the previous instances go with the previous load.</summary>
public class SceneObjectLoadHandler : AssetLoadHandler<SceneObject>
{
    public Transform[] m_Anchors = System.Array.Empty<Transform>();
    [NonSerialized] public SceneObject?[] m_InstantiatedAssets = System.Array.Empty<SceneObject?>();

    public override void LoadComplete()
    {
        m_InstantiatedAssets = new SceneObject?[m_LoadedAssets.Length];
        for (int i = 0; i < m_LoadedAssets.Length; i++)
        {
            // With 3 templates and 2 anchors, the third goes under this object's own transform. A
            // slot without a template stays null, so overrides must test for it.
            if (m_LoadedAssets[i] is { } template)
                m_InstantiatedAssets[i] = Instantiate(template, i < m_Anchors.Length ? m_Anchors[i] : transform);
        }
        PerformSpecificOperations();
    }

    public virtual void PerformSpecificOperations()
    {
    }

    public override void ReleaseAssetLoader()
    {
        base.ReleaseAssetLoader();
        foreach (var instance in m_InstantiatedAssets)
        {
            if (instance is not null)
                Destroy(instance);
        }
        // Emptied so that a second release finds nothing to destroy.
        m_InstantiatedAssets = System.Array.Empty<SceneObject?>();
    }
}
