/*
 * Connects the offer container with the template loader. Awake initialises the loader and
 * subscribes to it until OnDestroy, while registrations on the offers last only from OnEnable to
 * OnDisable. Recheck runs on enabling and on the registered offer changes: it reports through
 * OnHasOffer whether an offer is prepared and, if so, passes the offers to LoadObjects. When the
 * loader finishes a round, LoadComplete pairs instances with offers by type and calls SetData on
 * their displays.
 */
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Watches the live-event offers and, while one is prepared, has the templates of the prepared types loaded and
/// instantiated under <see cref="m_Parent"/>, handing each instance its offer.
/// </summary>
public abstract class VarnexOfferContainerDisplay : SceneComponent
{
    [SerializeField] protected VarnexOfferDataContainer? m_VarnexOffers;
    [SerializeField] protected VarnexOfferInstantiate? m_Instantiate;
    [SerializeField] protected SceneObject? m_Parent;
    [SerializeField] protected SceneObject? m_LoadInProgress;
    [SerializeField] protected IntEvent? m_FocusedOffer;

    private Action? m_OnRecheck;
    private Action<bool>? m_OnLoading;
    private Action<List<VarnexOfferInstantiate.InstanceData>>? m_OnLoadComplete;

    private Action recheck => m_OnRecheck ??= Recheck;

    protected abstract void OnHasOffer(bool hasOffer);

    protected override void Awake() => Create();

    protected override void OnDestroy() => Release();

    protected virtual void Create()
    {
        if (m_Instantiate == null)
            return;
        m_Instantiate.Initialize();
        m_Instantiate.m_OnLoadComplete += m_OnLoadComplete ??= LoadComplete;
        m_Instantiate.m_LoadInProgress.RegisterListener(m_OnLoading ??= ShowLoading);
        // Takes the loader's present value once, so parent and loading indicator start in opposite
        // states without waiting for the first change.
        ShowLoading(m_Instantiate.m_LoadInProgress.value);
    }

    protected virtual void Release()
    {
        if (m_Instantiate == null)
            return;
        m_Instantiate.m_OnLoadComplete -= m_OnLoadComplete;
        if (m_OnLoading != null)
            m_Instantiate.m_LoadInProgress.UnregisterListener(m_OnLoading);
        m_Instantiate.Destroy();
    }

    protected override void OnEnable()
    {
        if (m_VarnexOffers != null)
        {
            foreach (var offer in m_VarnexOffers.data)
                offer?.RegisterToPrepared(recheck);
        }
        Recheck();
    }

    protected override void OnDisable()
    {
        if (m_VarnexOffers == null)
            return;
        foreach (var offer in m_VarnexOffers.data)
            offer?.UnregisterFromPrepared(recheck);
    }

    private void ShowLoading(bool loading)
    {
        m_Parent?.SetActive(!loading);
        m_LoadInProgress?.SetActive(loading);
    }

    public void Recheck()
    {
        bool has = m_VarnexOffers != null && m_VarnexOffers.Exists(o => o != null && o.isPrepared);
        OnHasOffer(has);
        // The whole array goes in, not just the prepared offers, so that LoadObjects can also
        // clear the required flag of types no longer prepared. The container cannot be null here,
        // because has is true.
        if (has)
            m_Instantiate?.LoadObjects(m_VarnexOffers!.data, m_Parent?.transform);
    }

    private void LoadComplete(List<VarnexOfferInstantiate.InstanceData> instances)
    {
        // Second report after the one in Recheck: if no template produced an instance, the count
        // is 0 and false replaces the earlier true. Overrides must accept repeated calls.
        OnHasOffer(instances.Count > 0);
        foreach (var instance in instances)
        {
            // The list includes instances from earlier rounds, so a display can receive SetData
            // more than once.
            var offer = m_VarnexOffers?.Find(o => o != null && o.type == instance.m_Type);
            if (offer != null && instance.m_Instance?.GetComponent<VarnexOfferSingleDisplay>() is { } display)
                display.SetData(offer);
        }
    }
}
