/*
 * Makes a single instance of m_Reference, in Awake or in Start as m_CreateOn says, and holds its
 * handle until OnDestroy gives it up. Each hook tests for its own state, so Create runs from one
 * of them and m_Handle is not overwritten by the other.
 */
using Engine;
using Engine.Content;

namespace Fennick;

/// <summary>Places one object template from content under a parent; the instance goes when the component does.</summary>
public class AssetReferenceInstantiator : SceneComponent
{
    public enum InitializeState
    {
        Awake = 0,
        Start = 1,
    }

    public AssetReference m_Reference;
    public Transform? m_Parent;
    public InitializeState m_CreateOn;
    [NonSerialized] private ContentHandle<SceneObject> m_Handle;

    internal ContentHandle<SceneObject> handle => m_Handle;

    protected override void Awake()
    {
        if (m_CreateOn == InitializeState.Awake)
            Create();
    }

    protected override void Start()
    {
        if (m_CreateOn == InitializeState.Start)
            Create();
    }

    private void Create() => m_Handle = Utils.AddressableUtils.InstantiateAsync(m_Reference, null, m_Parent ?? transform);

    protected override void OnDestroy() => Utils.AddressableUtils.DeleteAfterInstantiate(ref m_Handle);
}
