/*
 * Rebuilds the default crest list once, in Awake, by reading the two prices of each crest in the
 * container. Without a container the list ends up empty.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.UI.Elements;

/// <summary>The crests every squad may take: those priced 0 in both gold and diamonds, in container order.</summary>
public class SquadDefaultIcons : SceneComponent
{
    public MetaObjectContainer? m_Crests;
    public MetaObjectList? m_DefaultCrests;
    public EnumValue m_GoldEnum;
    public EnumValue m_DiamondEnum;

    protected override void Awake()
    {
        if (m_DefaultCrests == null)
            return;
        m_DefaultCrests.Clear();
        if (m_Crests == null)
            return;
        foreach (var crest in m_Crests.data)
        {
            if (crest == null)
                continue;
            long gold = Value.ReadValue<LongValue, long>(crest, m_GoldEnum, nameof(SquadDefaultIcons), "gold");
            long diamond = Value.ReadValue<LongValue, long>(crest, m_DiamondEnum, nameof(SquadDefaultIcons), "diamond");
            // Both prices must be 0: gold 0 with diamonds 50 is left out. NotInSquadHandle picks
            // the first of its default crests, so the order matters.
            if (gold == 0 && diamond == 0)
                m_DefaultCrests.Add(crest);
        }
    }
}
