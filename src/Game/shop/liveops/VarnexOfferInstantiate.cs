/*
 * Works on two arrays parallel to the meta container: m_LoadData holds reference, type and
 * required flag, m_InstanceData the object made for the same index. Initialize has to run first,
 * since LoadObjects and Destroy return at once without m_LoadData. LoadObjects sets the flags and
 * starts missing loads; LoadDone lets the round end only when the required references are done,
 * and CreateObjects then makes the missing instances and invokes m_OnLoadComplete. Destroy removes
 * the instances and releases the references.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.VarnexOffers;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Loads, on demand, the template of each prepared live-event offer type and makes one instance of it; every finished
/// round hands all instances made so far to <see cref="m_OnLoadComplete"/>.
/// </summary>
public class VarnexOfferInstantiate : SceneComponent
{
    [Serializable]
    public class LoadData
    {
        public AssetReferenceValue? m_Reference;
        public ELiveOpType m_Type;
        /// <summary>
        /// Holds isPrepared of the matching offer as of the last LoadObjects call; LoadDone waits
        /// only for entries with this set.
        /// </summary>
        public bool m_IsRequired;
    }

    [Serializable]
    public class InstanceData
    {
        public SceneObject? m_Instance;
        public ELiveOpType m_Type;
    }

    [SerializeField] private MetaObjectContainer? m_MetaContainer;
    [SerializeField] private EnumValue m_ReferenceEnum = new();
    [SerializeField] private EnumValue m_OfferTypeEnum = new();

    [NonSerialized] public Action<List<InstanceData>>? m_OnLoadComplete;
    [NonSerialized] public readonly Fennick.Events.BoolEvent m_LoadInProgress = new();
    [NonSerialized] private LoadData[]? m_LoadData;
    [NonSerialized] private InstanceData[]? m_InstanceData;
    /// <summary>
    /// Parent from the latest LoadObjects call, kept because the instances are made later, in the
    /// load callback.
    /// </summary>
    [NonSerialized] private Transform? m_Parent;
    private Action<ContentHandle<SceneObject>>? m_OnLoaded;

    private Action<ContentHandle<SceneObject>> loaded => m_OnLoaded ??= LoadDone;

    public bool initialized => m_LoadData != null;

    public void Initialize()
    {
        // A non-null m_LoadData marks the component as initialised; a repeated call must not
        // replace the arrays, or running loads and made instances would be lost from view.
        if (m_LoadData != null)
            return;
        var metas = m_MetaContainer?.data ?? System.Array.Empty<MetaObject>();
        m_LoadData = new LoadData[metas.Length];
        m_InstanceData = new InstanceData[metas.Length];
        // A null meta still gets its two entries, with type None and no reference, so that index i
        // means the same entry in both arrays.
        for (int i = 0; i < metas.Length; i++)
        {
            var meta = metas[i];
            var type = ELiveOpType.None;
            AssetReferenceValue? reference = null;
            if (meta != null)
            {
                reference = meta.Get(m_ReferenceEnum) as AssetReferenceValue;
                type = meta.Get(m_OfferTypeEnum) is IntValue number ? (ELiveOpType)number.value : ELiveOpType.None;
                if (reference == null)
                    Log.Error($"VarnexOfferInstantiate::Initialize {meta.name} names no template", this);
            }
            m_LoadData[i] = new LoadData { m_Reference = reference, m_Type = type };
            m_InstanceData[i] = new InstanceData { m_Type = type };
        }
    }

    public void LoadObjects(VarnexOfferData?[] offers, Transform? parent)
    {
        if (m_LoadData == null)
            return;
        m_Parent = parent;
        long now = VarnexOfferClock.Now();
        foreach (var offer in offers)
        {
            if (offer == null)
                continue;
            offer.UpdateRunning(now);
            // Takes the first entry of the type. If entries 0 and 2 share a type, only entry 0 is
            // marked required and loaded.
            var entry = System.Array.Find(m_LoadData, d => d.m_Type == offer.type);
            if (entry == null)
                continue;
            entry.m_IsRequired = offer.isPrepared;
            // A reference already loading or done is not started again, so a second call during a
            // round adds only the new types to it.
            if (entry.m_IsRequired && entry.m_Reference is { } reference && !reference.IsLoading() && !reference.IsDone())
            {
                // Set before LoadAsset: should the callback come at once, its false must follow
                // this true and not be overwritten by it.
                m_LoadInProgress.value = true;
                reference.LoadAsset(loaded);
            }
        }
    }

    private void LoadDone(ContentHandle<SceneObject> handle)
    {
        if (!handle.IsValid() || m_LoadData == null)
            return;
        // Runs for each finished load. With three required templates the first two callbacks
        // return here and the third completes the round.
        foreach (var entry in m_LoadData)
        {
            if (entry.m_IsRequired && entry.m_Reference is { } reference && !reference.IsDone())
                return;
        }
        // Cleared before the instances are made, because VarnexOfferContainerDisplay reactivates
        // the parent on this false and VarnexOfferShopDisplay.SetData fills the shop only while it
        // is active.
        m_LoadInProgress.value = false;
        CreateObjects();
    }

    private void CreateObjects()
    {
        var made = new List<InstanceData>();
        for (int i = 0; i < m_LoadData!.Length; i++)
        {
            var instance = m_InstanceData![i];
            if (m_LoadData[i].m_IsRequired && instance.m_Instance == null)
            {
                if (m_LoadData[i].m_Reference?.GetResult() is SceneObject template)
                    instance.m_Instance = SceneObject.Instantiate(template, m_Parent);
                else
                    Log.Error($"VarnexOfferInstantiate::CreateObjects the {m_LoadData[i].m_Type} template did not load as an object", this);
            }
            // Also adds an instance whose type is no longer required, so a shop made earlier stays
            // in the list.
            if (instance.m_Instance != null)
                made.Add(instance);
        }
        m_OnLoadComplete?.Invoke(made);
    }

    public void Destroy()
    {
        if (m_LoadData == null)
            return;
        for (int i = 0; i < m_LoadData.Length; i++)
        {
            if (m_InstanceData![i].m_Instance is { } instance)
                SceneObject.Destroy(instance);
            // The entries themselves stay, so a later Initialize returns early and a later round
            // finds no instance here and makes a new one.
            m_InstanceData[i].m_Instance = null;
            m_LoadData[i].m_Reference?.Release(loaded);
        }
    }
}
