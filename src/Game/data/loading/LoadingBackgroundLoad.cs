/*
 * Picks a background by the value of an index channel that is itself loaded content. Start loads
 * the channels and registers Recheck, which finds or creates the instance for the index and passes
 * it to Show. Show switches with a fade while the component is active; otherwise it leaves the
 * background in m_ScheduledObject for OnEnable to apply. Created instances stay in m_Handles, one
 * slot per m_Meta entry, and are reused when their index returns.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick;

/// <summary>The loading-screen background: switches with a fade between backgrounds chosen by a loaded index channel.</summary>
public class LoadingBackgroundLoad : SceneComponent
{
    public Transform m_Parent;
    public SceneObject m_DefaultObject;
    public ConfigAssetLoad.AssetReferenceSO m_ReceivedPlayerDocReference;
    public ConfigAssetLoad.AssetReferenceSO m_IndexReference;
    public ConfigAssetLoad.AssetReferenceSO m_AllowSimpleRecheckReference;
    public MetaObjectContainer m_Meta;
    public EnumValue m_KeySelector;
    [NonSerialized] private BoolEvent? m_ReceivedPlayerDoc;
    [NonSerialized] private IntEvent? m_Index;
    [NonSerialized] private BoolEvent? m_AllowSimpleRecheck;
    [NonSerialized] private SceneObject? m_CurrentObject;
    [NonSerialized] private SceneObject? m_ScheduledObject;
    [NonSerialized] private ConfigAssetLoad? m_Loader;
    [NonSerialized] private ContentHandle<SceneObject>[] m_Handles = System.Array.Empty<ContentHandle<SceneObject>>();

    [NonSerialized] private Action? m_Recheck;

    private Action RecheckCallback => m_Recheck ??= Recheck;

    internal SceneObject? current => m_CurrentObject;

    protected override void Awake()
    {
        m_CurrentObject = m_DefaultObject;
        m_Handles = new ContentHandle<SceneObject>[m_Meta?.length ?? 0];
        // The order here fixes the positions that the callback in Start reads: index, received
        // document, recheck.
        m_Loader = new ConfigAssetLoad(new[] { m_IndexReference, m_ReceivedPlayerDocReference, m_AllowSimpleRecheckReference });
    }

    protected override void Start() => m_Loader!.LoadAssets(items =>
    {
        // A channel that failed to load or has another type becomes null, so later uses test for
        // it.
        m_Index = items[0] as IntEvent;
        m_ReceivedPlayerDoc = items[1] as BoolEvent;
        m_AllowSimpleRecheck = items[2] as BoolEvent;
        m_Index?.Register(RecheckCallback);
    });

    private void Recheck()
    {
        int i = m_Index!.value;
        // With 4 entries in m_Meta, -1 and 4 both show the default, while 3 uses the last entry.
        if (i < 0 || i >= m_Handles.Length)
        {
            Show(m_DefaultObject);
            return;
        }
        if (!m_Handles[i].IsValid())
        {
            var key = Value.ReadValue(m_Meta[i], m_KeySelector, nameof(LoadingBackgroundLoad), "address")?.value;
            // Without an address nothing is started, and the present background stays.
            if (string.IsNullOrEmpty(key))
                return;
            m_Handles[i] = Utils.AddressableUtils.InstantiateAsync(key, Instantiated, m_Parent);
            return;
        }
        if (m_Handles[i].IsDone)
            Instantiated(m_Handles[i]);
        else
            m_Handles[i].Completed += Instantiated;
    }

    private void Instantiated(ContentHandle<SceneObject> handle)
    {
        // A load that gave no object leaves the present background in place.
        if (handle.IsValid() && handle.Result is { } background)
            Show(background);
    }

    private void Show(SceneObject background)
    {
        if (isActiveAndEnabled)
            Switch(background, false);
        else
            m_ScheduledObject = background;
    }

    private void Switch(SceneObject next, bool instant)
    {
        // Without this check the same object would be turned on as next and then straight off as
        // current.
        if (next == m_CurrentObject)
            return;
        var nextFader = next.GetComponent<GoEnablerAlpha>();
        var currentFader = m_CurrentObject?.GetComponent<GoEnablerAlpha>();
        // Finish comes before SetActive on both sides, so a fade left from an earlier switch is
        // ended before the new one begins. An object without a GoEnablerAlpha is not toggled here.
        nextFader?.Finish();
        nextFader?.SetActive(true);
        currentFader?.Finish();
        currentFader?.SetActive(false);
        if (instant)
        {
            nextFader?.Finish();
            currentFader?.Finish();
        }
        m_CurrentObject = next;
    }

    protected override void OnEnable()
    {
        if (m_Index is not null && m_ScheduledObject is not null)
        {
            // Switched instantly, so no fade is seen on coming back.
            Switch(m_ScheduledObject, true);
            m_ScheduledObject = null;
        }
    }

    protected override void OnDisable()
    {
        if (m_AllowSimpleRecheck is not null)
            m_AllowSimpleRecheck.value = true;
    }

    protected override void OnDestroy()
    {
        m_Index?.Unregister(RecheckCallback);
        m_Loader?.ReleaseAssets();
    }
}
