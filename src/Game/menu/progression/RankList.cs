/*
 * Builds the rank list once, in Start, by walking the rank table from its last entry down to 0.
 * Whenever the group name differs from the previous entry's, a title and a category container are
 * created, and the following cards go into that container. The card matching the player's rank is
 * remembered on the way, and SnapTo scrolls to it after the loop, when the whole list exists.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Every rank as a card under its group's title, highest first, scrolled to the player's own card.</summary>
public class RankList : SceneComponent
{
    /// <summary>
    /// The highest colour index of the cycle, which runs 3, 2, 1, 0 and so covers four colours.
    /// </summary>
    public const int s_RowCount = 3;

    [SerializeField] private SceneObject? m_TitlePrefab;
    [SerializeField] private SceneObject? m_CardPrefab;
    [SerializeField] private SceneObject? m_CategoryPrefab;
    [SerializeField] private RectTransform? m_Container;
    [SerializeField] private IntEvent? m_PlayerRank;
    [SerializeField] private MetaObjectContainer? m_RankMeta;
    [SerializeField] private MetaObjectContainer? m_GroupMeta;
    [SerializeField] private Color[] m_BackgroundColors = Array.Empty<Color>();
    [SerializeField] private EnumValue m_LevelGroup = new();
    [SerializeField] private EnumValue m_RankName = new();
    [SerializeField] private EnumValue m_RankIcon = new();
    [SerializeField] private EnumValue m_RankTotalRequiredXp = new();
    [SerializeField] private EnumValue m_RankingGroupName = new();

    private readonly List<RankCard> m_Cards = new();

    public IReadOnlyList<RankCard> cards => m_Cards;

    protected override void Start()
    {
        if (m_RankMeta == null || m_Container == null || m_CardPrefab == null || m_TitlePrefab == null || m_CategoryPrefab == null)
        {
            Log.Error($"RankList::Start {name} is missing its table, container or templates", this);
            return;
        }
        string previousGroup = "";
        int colour = s_RowCount;
        // Entries with an empty group name at the top of the walk match the initial previousGroup,
        // get no title and land directly in the container.
        Transform group = m_Container;
        RankCard? playerCard = null;
        for (int rank = m_RankMeta.length - 1; rank >= 0; rank--)
        {
            var meta = m_RankMeta[rank];
            // A gap in the table makes no card and does not advance the colour cycle.
            if (meta == null)
                continue;
            string groupName = (meta.Get(m_LevelGroup) as StringValue)?.value ?? "";
            // Compares with the preceding entry alone, so the ranks of a group must be adjacent in
            // the table; a name that returns later gets a second title and category.
            if (groupName != previousGroup)
            {
                previousGroup = groupName;
                var title = EngineObject.Instantiate(m_TitlePrefab, m_Container);
                title.SetActive(true);
                var phrase = (m_GroupMeta?.Find(groupName)?.Get(m_RankingGroupName) as PhraseIdValue)?.value;
                // Without a phrase the title object keeps whatever text its template has.
                if (phrase != null)
                    title.GetComponent<PhraseDisplay>()?.SetPhrase(phrase);
                var category = EngineObject.Instantiate(m_CategoryPrefab, m_Container);
                category.SetActive(true);
                group = category.transform;
                // Restarts the cycle so that each group's first card has the same colour.
                colour = s_RowCount;
            }
            long total = (meta.Get(m_RankTotalRequiredXp) as LongValue)?.value ?? 0;
            // An index beyond the configured colours falls back to white: with two colours,
            // indices 3 and 2 are white.
            var color = colour < m_BackgroundColors.Length ? m_BackgroundColors[colour] : Color.White;
            colour = colour == 0 ? s_RowCount : colour - 1;
            var cardObject = EngineObject.Instantiate(m_CardPrefab, group);
            cardObject.SetActive(true);
            var card = cardObject.GetComponent<RankCard>();
            if (card == null)
            {
                Log.Error($"RankList::Start the card template of {name} has no rank card", this);
                return;
            }
            // The title is left empty because the card fills it from the name phrase.
            card.SetData("", total, meta.Get(m_RankIcon) as AssetReferenceValue, rank, meta.Get(m_RankName) as PhraseIdValue, color);
            m_Cards.Add(card);
            if (m_PlayerRank != null && rank == m_PlayerRank.value)
                playerCard = card;
        }
        // Stays null when the player's rank has no card, and the list then keeps its position.
        if (playerCard != null)
            SnapTo((RectTransform)playerCard.transform);
    }

    public void SnapTo(RectTransform target)
    {
        if (m_Container == null)
            return;
        // Forces the layout now, because the new cards have no final positions until it has run
        // and the offset below would be measured from stale ones.
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_Container);
        var scroll = GetComponentInChildren<ScrollRect>();
        var space = scroll != null ? scroll.transform : transform;
        var container = space.InverseTransformPoint(m_Container.position);
        var at = space.InverseTransformPoint(target.position);
        // Both points are in the same local space, so their difference is the offset of the card
        // within the container: a container at 100 and a card at -250 give 350. The horizontal
        // position is kept.
        m_Container.anchoredPosition = new Vector2(m_Container.anchoredPosition.X, container.Y - at.Y);
    }
}
