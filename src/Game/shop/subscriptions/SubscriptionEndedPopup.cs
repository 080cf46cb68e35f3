/*
 * Takes one key from the queue per SetData call, looks up its configuration and starts loading the
 * card template. OnCardLoaded then swaps the new card in for the previous one and fills it from
 * the configuration kept in m_SubscriptionMeta.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Utils;

namespace Fennick.UI.MainMenu;

/// <summary>The popup of an ended subscription: each showing takes one ended key and shows that subscription's card.</summary>
public class SubscriptionEndedPopup : PopupDisplay
{
    [SerializeField] private MetaObjectContainer? m_SpecialSubscriptions;
    [SerializeField] private SubscriptionCardValues m_Enums = new();
    [SerializeField] private Transform? m_Parent;
    [SerializeField] private StringQueue? m_Queue;

    [NonSerialized] private SceneObject? m_SubscriptionVisual;
    [NonSerialized] private MetaObject? m_SubscriptionMeta;
    [NonSerialized] private ContentHandle<SceneObject> m_Handle;
    [NonSerialized] private Action<ContentHandle<SceneObject>>? m_OnLoaded;

    public SceneObject? shownCard => m_SubscriptionVisual;

    public override void SetData<DataType>(DataType data)
    {
        base.SetData(data);
        // With nothing queued, the card from an earlier showing stays as it is.
        if (m_Queue == null || m_Queue.count == 0)
            return;
        // The key leaves the queue before the lookup, so one without configuration or template is
        // dropped and not tried again.
        var key = m_Queue.Dequeue();
        var meta = m_SpecialSubscriptions?.Find(key);
        var address = meta == null ? null : m_Enums.Template(meta);
        if (meta == null || string.IsNullOrEmpty(address))
            return;
        m_SubscriptionMeta = meta;
        m_Handle = AddressableUtils.InstantiateAsync(address, m_OnLoaded ??= OnCardLoaded, m_Parent ?? transform);
    }

    private void OnCardLoaded(ContentHandle<SceneObject> handle)
    {
        if (handle.Result is not { } card || m_SubscriptionMeta == null)
            return;
        // The old card goes only once its successor has arrived; the reference check keeps a card
        // from destroying itself.
        if (m_SubscriptionVisual != null && !ReferenceEquals(m_SubscriptionVisual, card))
            Destroy(m_SubscriptionVisual);
        m_SubscriptionVisual = card;
        // True places the badge at the middle anchor, unlike the cards in the window.
        if (card.GetComponent<SpecialSubscriptionItem>() is { } item)
            m_Enums.SetDataForSingleSubscriptionItem(item, m_SubscriptionMeta, true);
    }

    protected override void OnDestroy()
    {
        if (m_SubscriptionVisual != null)
            Destroy(m_SubscriptionVisual);
    }
}
