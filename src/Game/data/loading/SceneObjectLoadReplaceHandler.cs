/*
 * Swaps one set of instances for another in two stages. OnFinishedLoading moves the active set to
 * m_PendingToDestroy and builds the new one, so both exist for a while; DestroyPending later
 * removes the old set, and DestroyAll removes both.
 */
using Engine;

namespace Fennick.Utils.AssetLoading;

/// <summary>Instantiates the loaded templates; the replaced instances stay until the unload is prepared.</summary>
public class SceneObjectLoadReplaceHandler : AssetLoadReplaceHandler<SceneObject>
{
    public Transform m_Parent;
    [NonSerialized] public SceneObject?[] m_Active = System.Array.Empty<SceneObject?>();
    [NonSerialized] private SceneObject?[]? m_PendingToDestroy;

    protected override void OnFinishedLoading()
    {
        // The old set is now held only here, so DestroyPending has to run before another load
        // finishes.
        m_PendingToDestroy = m_Active;
        int count = GetLoadedCount();
        m_Active = new SceneObject?[count];
        for (int i = 0; i < count; i++)
        {
            if (GetLoadedAsset(i) is { } template)
                m_Active[i] = Instantiate(template, m_Parent ?? transform);
        }
        // Load actions wait until the whole new set exists, and they run before the old set's
        // unload actions.
        foreach (var instance in m_Active)
            instance?.GetComponent<LoadSceneAction>()?.Invoke();
        foreach (var instance in m_PendingToDestroy)
            instance?.GetComponent<UnloadSceneAction>()?.Invoke();
    }

    protected override void DestroyPending()
    {
        if (m_PendingToDestroy is null)
            return;
        foreach (var instance in m_PendingToDestroy)
        {
            if (instance is not null)
                Destroy(instance);
        }
        // Null means nothing is pending, which makes a repeated call harmless.
        m_PendingToDestroy = null;
    }

    protected override void DestroyAll()
    {
        DestroyPending();
        foreach (var instance in m_Active)
        {
            if (instance is not null)
                Destroy(instance);
        }
        m_Active = System.Array.Empty<SceneObject?>();
    }
}
