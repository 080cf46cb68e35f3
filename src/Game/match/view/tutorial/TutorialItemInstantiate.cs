/*
 * Turns an item name into a loaded model in two asynchronous stages. Initialize builds the address
 * and looks up its locations, OnLocations instantiates that address or the default under the
 * anchor, and OnInstance keeps the object and hands it to the listeners. Nothing loads before
 * Initialize is called, and itemName has to be set by then, because the address is built there
 * once.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Fennick.Utils;

namespace Fennick.Tutorial;

/// <summary>
/// Loads a tutorial character's model by its item name under an anchor; an address the catalogue does not know
/// gives the default model instead.
/// </summary>
public class TutorialItemInstantiate : SceneComponent
{
    [SerializeField] private string m_AdressFormat = "3rd_{0}";
    [SerializeField] private string m_ItemName = "";
    [SerializeField] private Transform? m_Anchor;
    [SerializeField] private AssetReference? m_Default;
    [SerializeField] private ResponseList<SceneObject> m_OnLoadFinishedCallback = new();

    [NonSerialized] private string m_Address = "";
    [NonSerialized] private SceneObject? m_Object;
    [NonSerialized] private ContentHandle<IList<ResourceLocation>> m_LocationHandle;
    [NonSerialized] private ContentHandle<SceneObject> m_InstanceHandle;
    [NonSerialized] private Action<ContentHandle<IList<ResourceLocation>>>? m_OnLocations;
    [NonSerialized] private Action<ContentHandle<SceneObject>>? m_OnInstance;

    public SceneObject? instance => m_Object;

    public string address => m_Address;

    public string itemName
    {
        get => m_ItemName;
        set => m_ItemName = value;
    }

    public void Initialize(Action<SceneObject> callback)
    {
        // With the default format the item name "rifle" gives "3rd_rifle". The result is kept
        // because OnLocations loads by it later.
        m_Address = string.Format(CultureInfo.InvariantCulture, m_AdressFormat, m_ItemName);
        if (callback != null)
            m_OnLoadFinishedCallback.AddListener(callback);
        m_LocationHandle = AddressableUtils.LoadResourceLocationAsync(m_Address, m_OnLocations ??= OnLocations);
        if (!m_LocationHandle.IsValid())
            Log.Error($"{nameof(TutorialItemInstantiate)}::{nameof(Initialize)} the catalogue cannot be asked for \"{m_Address}\"", this);
    }

    private void OnLocations(ContentHandle<IList<ResourceLocation>> handle)
    {
        // A lookup can succeed with an empty list, so success alone does not make the address
        // known: a Count of 0 also leads to the default model.
        bool known = handle.Status == ContentStatus.Succeeded && handle.Result is { Count: > 0 };
        var parent = m_Anchor != null ? m_Anchor : transform;
        m_OnInstance ??= OnInstance;
        if (known)
        {
            m_InstanceHandle = AddressableUtils.InstantiateAsync(m_Address, m_OnInstance, parent);
        }
        else if (m_Default != null && m_Default.RuntimeKeyIsValid())
        {
            m_InstanceHandle = AddressableUtils.InstantiateAsync(m_Default.key, m_OnInstance, parent);
        }
        else
        {
            Log.Error($"{nameof(TutorialItemInstantiate)}::{nameof(OnLocations)} no model at \"{m_Address}\" and no default", this);
        }
        // Reached from all three branches: the locations only answered whether the address exists,
        // and the instantiation goes by address or key.
        AddressableUtils.UnregisterAndReleaseHandle(ref m_LocationHandle, m_OnLocations);
    }

    private void OnInstance(ContentHandle<SceneObject> handle)
    {
        handle.Completed -= m_OnInstance;
        // After a failed load m_Object is left as it was and the listeners are not called, so a
        // waiting caller gets no signal beyond the log.
        if (handle.Status != ContentStatus.Succeeded || handle.Result is not { } loaded)
        {
            Log.Error($"{nameof(TutorialItemInstantiate)}::{nameof(OnInstance)} the model of \"{m_Address}\" did not load", this);
            return;
        }
        m_Object = loaded;
        m_OnLoadFinishedCallback.Invoke(loaded);
    }

    protected override void OnDestroy()
    {
        // A load still under way could otherwise complete into a destroyed component. The validity
        // check comes first because a handle stays at its default until its request is made.
        if (m_LocationHandle.IsValid() && m_OnLocations != null)
            m_LocationHandle.Completed -= m_OnLocations;
        if (m_InstanceHandle.IsValid() && m_OnInstance != null)
            m_InstanceHandle.Completed -= m_OnInstance;
        m_OnLoadFinishedCallback.RemoveAllListeners();
    }
}
