/*
 * Hands slot records to cards and looks up their configuration. Start collects the cards once;
 * UpdateCards then runs there and on each later enable, and refreshes only cards whose record
 * object has changed. It stores the data in the card first and then has it work out its state.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.UI.MainMenu;

/// <summary>Binds the supply-delivery slots to the cards among its children: card number k shows slot key k.</summary>
public class LootboxDeliveryWindow : SceneComponent
{
    [SerializeField] private LootboxDeliveryData? m_Data;
    [SerializeField] private MetaObjectContainer? m_DeliveryTypes;
    [SerializeField] private MetaObjectContainer? m_DeliveryTiers;

    [NonSerialized] private LootboxDeliveryCard[] m_DeliveryCards = System.Array.Empty<LootboxDeliveryCard>();
    [NonSerialized] private int m_DeliveryCardsLength;
    [NonSerialized] private bool m_Initialized;

    public IReadOnlyList<LootboxDeliveryCard> cards => m_DeliveryCards;

    protected override void Start()
    {
        // Inactive cards are included, because leaving one out would shift the numbers of those
        // after it and bind slots to the wrong cards.
        m_DeliveryCards = GetComponentsInChildren<LootboxDeliveryCard>(true);
        m_DeliveryCardsLength = m_DeliveryCards.Length;
        UpdateCards();
        m_Initialized = true;
    }

    protected override void OnEnable()
    {
        // Before Start has collected the cards the array is empty, and each slot key would be
        // logged as invalid.
        if (m_Initialized)
            UpdateCards();
    }

    public void UpdateCards()
    {
        if (m_Data == null)
            return;
        foreach (var (key, record) in m_Data.m_DeliveryData)
        {
            // With 4 cards the keys 0 to 3 are accepted; key 4 is logged and skipped while the
            // other slots are still bound.
            if (key < 0 || key >= m_DeliveryCardsLength)
            {
                Log.Error("Received a lootbox with an invalid slot key or incorrectly setup cards", this);
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}:{1}, {2}:{3}", "Length", m_DeliveryCardsLength, "Key", key), this);
                continue;
            }
            var card = m_DeliveryCards[key];
            // A null record leaves its card as it is, and a record the card already holds is not
            // evaluated again.
            if (record == null || !card.NeedsUpdating(record))
                continue;
            var type = DeliveryClock.Entry(m_DeliveryTypes, record.id)?.value as EnumLinkedContainer;
            var tier = (DeliveryClock.Entry(m_DeliveryTiers, record.id)?.value as MetaContainer)?[record.tier] as EnumLinkedContainer;
            // Only logged: the card is still bound, and reads 0 for the figures it cannot find.
            if (type == null || tier == null)
                Log.Error(string.Format(CultureInfo.InvariantCulture, "LootboxDeliveryWindow::UpdateCards no delivery type or tier for id {0} tier {1}", record.id, record.tier), this);
            card.SetData(key, record, type, tier);
            card.HandleState();
        }
    }
}
