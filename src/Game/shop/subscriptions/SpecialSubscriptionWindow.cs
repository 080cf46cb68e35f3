/*
 * Loads the cards on Awake and fills them in one pass once the last pending load has finished.
 * Handle i and subscription i belong together throughout, which is how OnCardLoaded finds the
 * configuration for a card. After filling, the parent's layout is rebuilt and the resize event
 * raised. DestroyCards gives the instances up, both on destruction and before a new load.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.Utils;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Lists one card per subscription, made from each one's card template; scrolls only when they do not all fit.</summary>
public class SpecialSubscriptionWindow : SceneComponent
{
    [SerializeField] private SOEvent? m_Resize;
    [SerializeField] private MetaObjectContainer? m_SpecialSubscriptions;
    [SerializeField] private Transform? m_Parent;
    [SerializeField] private int m_FitItemCount = 2;
    [SerializeField] private SubscriptionCardValues m_Enums = new();

    /// <summary>
    /// An entry whose subscription had no template stays at its default, and the loops pass over it
    /// by IsValid.
    /// </summary>
    [NonSerialized] private ContentHandle<SceneObject>[] m_Handles = System.Array.Empty<ContentHandle<SceneObject>>();
    [NonSerialized] private Action<ContentHandle<SceneObject>>? m_OnLoaded;

    /// <summary>
    /// Evaluated on each enumeration, so it yields only the cards loaded by then and may be empty
    /// just after Awake.
    /// </summary>
    public IEnumerable<SpecialSubscriptionItem> cards
        => m_Handles.Where(h => h.IsValid() && h.IsDone && h.Result != null).Select(h => h.Result!.GetComponent<SpecialSubscriptionItem>()).OfType<SpecialSubscriptionItem>();

    protected override void Awake()
    {
        if (transform is RectTransform rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        LoadCards();
        var scroll = GetComponentInChildren<ScrollRect>(true);
        // With a fit count of 2, two subscriptions leave scrolling off and three turn it on.
        if (scroll != null)
            scroll.enabled = (m_SpecialSubscriptions?.length ?? 0) > m_FitItemCount;
    }

    protected override void OnDestroy() => DestroyCards();

    private void DestroyCards()
    {
        for (int i = 0; i < m_Handles.Length; i++)
            AddressableUtils.DeleteAfterInstantiate(ref m_Handles[i]);
        m_Handles = System.Array.Empty<ContentHandle<SceneObject>>();
    }

    private void LoadCards()
    {
        // Handles from an earlier load are deleted first, as the array holding them is replaced
        // below.
        DestroyCards();
        if (m_SpecialSubscriptions == null)
            return;
        m_Handles = new ContentHandle<SceneObject>[m_SpecialSubscriptions.length];
        for (int i = 0; i < m_Handles.Length; i++)
        {
            var meta = m_SpecialSubscriptions[i];
            var address = meta == null ? null : m_Enums.Template(meta);
            if (string.IsNullOrEmpty(address))
            {
                Log.Error($"{nameof(SpecialSubscriptionWindow)}::{nameof(LoadCards)} subscription {i} has no card template", this);
                continue;
            }
            m_Handles[i] = AddressableUtils.InstantiateAsync(address, m_OnLoaded ??= OnCardLoaded, m_Parent ?? transform);
        }
    }

    private void OnCardLoaded(ContentHandle<SceneObject> _)
    {
        foreach (var handle in m_Handles)
        {
            // Any load still pending ends this call; the callback of the last one gets through and
            // fills all the cards.
            if (handle.IsValid() && !handle.IsDone)
                return;
        }
        for (int i = 0; i < m_Handles.Length; i++)
        {
            var handle = m_Handles[i];
            // A failed load, a card without the component or a null configuration is skipped
            // without stopping the others.
            if (!handle.IsValid() || handle.Result?.GetComponent<SpecialSubscriptionItem>() is not { } card || m_SpecialSubscriptions![i] is not { } meta)
                continue;
            m_Enums.SetDataForSingleSubscriptionItem(card, meta, false);
        }
        // The cards arrived after the layout was built; place them before they are drawn.
        if (m_Parent is RectTransform parent)
            LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        m_Resize?.Raise();
    }
}
