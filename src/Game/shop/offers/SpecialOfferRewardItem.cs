/*
 * Fills a row with one item or one personal crest. SetData hides the flag, name and crest phrase
 * and reads the item type, which picks the path: CrestType finds the crest by its id and shows its
 * image and phrase, while other types go through Item, which walks from nation to item type to
 * order. An item that is not found leaves those three parts hidden.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;

namespace Fennick.UI.MainMenu;

/// <summary>An item or crest reward row: the item of a nation's unlock order with its nation flag, or a personal crest.</summary>
public class SpecialOfferRewardItem : SpecialOfferReward
{
    /// <summary>
    /// Compared with the entry's item type, so it must equal the number the offer data uses for
    /// crests.
    /// </summary>
    public const int CrestType = 5;

    [Serializable]
    public class Enums
    {
        public EnumValue m_ItemType = new();
        public EnumValue m_Nation = new();
        public EnumValue m_Order = new();
        public EnumValue m_CrestId = new();
    }

    [SerializeField] private SceneObject? m_NationFlag;
    [SerializeField] private SceneObject? m_CrestPhrase;
    [SerializeField] private EnumType? m_NationType;
    [SerializeField] private MetaNationItemsContainer? m_ItemOrders;
    [SerializeField] private MetaObjectContainer? m_PersonalCrests;
    /// <summary>The key of a crest's icon: crests keep their own fields, apart from the items'.</summary>
    [SerializeField] private EnumValue m_CrestImageEnum = new();
    [SerializeField] private StringContainer? m_UnlockedNations;
    [SerializeField] private Enums m_Enums = new();

    public override void SetData(EnumLinkedContainer entry)
    {
        Show(m_NationFlag, false);
        Show(m_NameDisplay?.sceneObject, false);
        Show(m_CrestPhrase, false);
        m_TypeIndex = OfferRewardEntries.Int(entry, m_Enums.m_ItemType, -1);
        if (m_TypeIndex == CrestType)
        {
            var crest = m_PersonalCrests?.Find(OfferRewardEntries.Name(OfferRewardEntries.Int(entry, m_Enums.m_CrestId, 0)));
            // The crest's own key wins when it has an enum type, else the items' key is tried;
            // with neither set, the image is set to null.
            var key = m_CrestImageEnum.enumType != null ? m_CrestImageEnum : m_ImageEnum;
            SetImage(crest == null ? null : key.enumType != null ? crest.Get(key) as AssetReferenceValue : null);
            Show(m_CrestPhrase, true);
            return;
        }
        // The entry's number goes through NationAt first; the index it returns picks both the item
        // list and the flag.
        int nation = OfferRewardEntries.NationAt(m_UnlockedNations, m_NationType, OfferRewardEntries.Int(entry, m_Enums.m_Nation, 0));
        int order = OfferRewardEntries.Int(entry, m_Enums.m_Order, -1);
        var item = Item(nation, m_TypeIndex, order);
        if (item == null)
            return;
        Show(m_NameDisplay?.sceneObject, true);
        Show(m_NationFlag, true);
        foreach (var index in m_NationFlag?.GetComponentsInChildren<IIndex>(true) ?? System.Array.Empty<IIndex>())
            index.SetIndex(nation);
        SetNameAndImage(item);
    }

    private MetaObject? Item(int nation, int type, int order)
    {
        // Each level is range-checked before it is indexed, so a bad nation, type or order gives
        // null: in a list of 10, order 9 is the last item and order 10 gives null.
        if (m_ItemOrders == null || nation < 0 || nation >= m_ItemOrders.m_Nations.Length || type < 0)
            return null;
        var lists = m_ItemOrders[nation];
        if (lists == null || type >= lists.length || lists[type] is not { } list)
            return null;
        return order >= 0 && order < list.length ? list[order] : null;
    }
}
