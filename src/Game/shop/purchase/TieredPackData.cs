namespace Fennick.Configs;

/// <summary>
/// A tiered pack's tier list that also answers the pack's own fields, so one meta object per pack serves the shop
/// grid (its fields), the tier display and the purchase resolution (its tiers), all found by the pack's code.
/// </summary>
public class TieredPackData : MetaContainer
{
    public EnumLinkedContainer? m_Fields;

    public override Value? Get(EnumValue enumValue) => m_Fields?.Get(enumValue);
}
