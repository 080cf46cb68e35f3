/*
 * Keeps one instance on show that follows an integer channel, without a gap while the next one is
 * being made. Begin subscribes Load to m_Index and runs it for the current value. Load moves the
 * shown handle to m_PreviousHandle and starts a new one in m_Handle, and Completed then deletes
 * the previous.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using SOEvents;

namespace Fennick;

/// <summary>Shows the template at an index channel's value; the old instance goes once the new one exists.</summary>
public class AssetReferenceIndexInstantiator : SceneComponent
{
    public EnumType? m_ArrayNames;
    public IntEvent m_Index;
    public Transform? m_Parent;
    public AssetReferenceInstantiator.InitializeState m_CreateOn;
    public AssetReference[] m_References = System.Array.Empty<AssetReference>();
    [NonSerialized] private ContentHandle<SceneObject> m_PreviousHandle;
    [NonSerialized] private ContentHandle<SceneObject> m_Handle;
    /// <summary>
    /// -1 matches no reference, so the first valid index is taken as a change.
    /// </summary>
    [NonSerialized] private int m_CurrentIndex = -1;

    [NonSerialized] private Action? m_Load;

    private Action LoadCallback => m_Load ??= Load;

    internal ContentHandle<SceneObject> handle => m_Handle;

    protected override void Awake()
    {
        if (m_CreateOn == AssetReferenceInstantiator.InitializeState.Awake)
            Begin();
    }

    protected override void Start()
    {
        if (m_CreateOn == AssetReferenceInstantiator.InitializeState.Start)
            Begin();
    }

    private void Begin()
    {
        m_Index.Register(LoadCallback);
        Load();
    }

    private void Load()
    {
        int i = m_Index.value;
        if (i == m_CurrentIndex)
            return;
        // An index out of range leaves both the shown instance and m_CurrentIndex as they were.
        if (i < 0 || i >= m_References.Length)
        {
            Log.Error($"AssetReferenceIndexInstantiator::Load index {i} is outside the {m_References.Length} references");
            return;
        }
        // an instance still being made was never shown: it is dropped, so the one shown goes only when the newest exists
        if (m_Handle.IsValid() && !m_Handle.IsDone)
            Utils.AddressableUtils.DeleteAfterInstantiate(ref m_Handle);
        else
            m_PreviousHandle = m_Handle;
        m_CurrentIndex = i;
        m_Handle = Utils.AddressableUtils.InstantiateAsync(m_References[i], Completed, m_Parent ?? transform);
    }

    private void Completed(ContentHandle<SceneObject> _) => Utils.AddressableUtils.DeleteAfterInstantiate(ref m_PreviousHandle);

    protected override void OnDestroy()
    {
        // Both handles may be live here, when a replacement is still being made.
        Utils.AddressableUtils.DeleteAfterInstantiate(ref m_PreviousHandle);
        Utils.AddressableUtils.DeleteAfterInstantiate(ref m_Handle);
        m_Index?.Unregister(LoadCallback);
    }
}
