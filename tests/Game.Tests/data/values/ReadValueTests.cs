/*
 * Checks Value.ReadValue, which fetches a value from a meta object or directly from its
 * EnumLinkedContainer. The generic form returns the unwrapped content and raises
 * InvalidOperationException when the value is missing or of another kind. The form without type
 * arguments serves asset references: it returns the value object itself, or null when there is
 * none. The tests read from m_Rifle, whose elements follow the order of the names in m_ItemData.
 */
using Fennick.Configs;
using static Game.Tests.Data.DataAssets;

namespace Game.Tests.Data.Values;

public class ReadValueTests
{
    /// <summary>
    /// These index both the names in m_ItemData and the elements of m_Rifle, so all three orders
    /// must agree.
    /// </summary>
    private const int GoldPrice = 0, Name = 1, Icon = 2, Empty = 3;

    private readonly EnumType m_ItemData = Enum("ItemData", "GoldPrice", "Name", "Icon", "Empty");
    /// <summary>
    /// Has the same names as m_ItemData but is another instance, so m_Rifle holds nothing for it.
    /// </summary>
    private readonly EnumType m_Unlinked = Enum("Unlinked", "GoldPrice", "Name", "Icon", "Empty");
    private readonly AssetReferenceValue m_Icon = AssetRef("icon_rifle");
    private readonly MetaObject m_Rifle;

    public ReadValueTests()
    {
        // The last element is null, so the index Empty is within range and still finds no value.
        m_Rifle = Meta("Rifle", Linked(new EnumLinkedData(m_ItemData, Long(250), Text("Rifle"), m_Icon, null)));
    }

    /// <summary>
    /// Lists the ways a read can miss. InlineData accepts only constants, so the theories pass one
    /// of these and KeyFor builds the real key from the instance's fields.
    /// </summary>
    public enum Key { OtherEnumeration, IndexPastEnd, NegativeIndex, EmptyElement, OtherKind }

    /// <summary>
    /// OtherKind falls to the last arm: the StringValue there is neither a LongValue nor an asset
    /// reference, so it is a miss for both kinds of read.
    /// </summary>
    private EnumValue KeyFor(Key key) => key switch
    {
        Key.OtherEnumeration => new EnumValue(m_Unlinked, GoldPrice),
        Key.IndexPastEnd => new EnumValue(m_ItemData, 4),
        Key.NegativeIndex => new EnumValue(m_ItemData, -1),
        Key.EmptyElement => new EnumValue(m_ItemData, Empty),
        _ => new EnumValue(m_ItemData, Name), // a StringValue
    };

    [Fact]
    public void TypedReadReturnsTheContent()
    {
        Assert.Equal(250L, Value.ReadValue<LongValue, long>(m_Rifle, new EnumValue(m_ItemData, GoldPrice), nameof(ReadValueTests), "m_Gold"));
        Assert.Equal("Rifle", Value.ReadValue<StringValue, string>(m_Rifle, new EnumValue(m_ItemData, Name), nameof(ReadValueTests), "m_Name"));
        var linked = (EnumLinkedContainer)m_Rifle.m_Data!;
        Assert.Equal(250L, Value.ReadValue<LongValue, long>(linked, new EnumValue(m_ItemData, GoldPrice), nameof(ReadValueTests), "m_Gold"));
        // a derived kind is kept: the asset reference is a text value
        Assert.Equal("icon_rifle", Value.ReadValue<DynamicValue<string>, string>(m_Rifle, new EnumValue(m_ItemData, Icon), nameof(ReadValueTests), "m_Icon"));
    }

    [Theory]
    [InlineData(Key.OtherEnumeration)]
    [InlineData(Key.IndexPastEnd)]
    [InlineData(Key.NegativeIndex)]
    [InlineData(Key.EmptyElement)]
    [InlineData(Key.OtherKind)]
    public void TypedReadOfAMissingValueRaises(Key key)
    {
        var enumValue = KeyFor(key);
        Assert.Throws<InvalidOperationException>(() => Value.ReadValue<LongValue, long>(m_Rifle, enumValue, nameof(ReadValueTests), "m_Gold"));
        // The container overload must fail for the same keys as the one that starts from the meta
        // object.
        Assert.Throws<InvalidOperationException>(() => Value.ReadValue<LongValue, long>((EnumLinkedContainer)m_Rifle.m_Data!, enumValue, nameof(ReadValueTests), "m_Gold"));
    }

    [Fact]
    public void TypedReadNeverConvertsBetweenKinds()
    {
        var price = new EnumValue(m_ItemData, GoldPrice);
        // The stored 250 would fit an int, but it sits in a LongValue and is not converted.
        var error = Assert.Throws<InvalidOperationException>(() => Value.ReadValue<IntValue, int>(m_Rifle, price, "ShopItem", "m_Price"));
        // The last two arguments only name the reading class and field, and the error joins them
        // so the faulty entry can be traced.
        Assert.Contains("ShopItem::m_Price", error.Message);
        // An asset reference is a DynamicValue of string but not a StringValue, so this read is
        // refused.
        Assert.Throws<InvalidOperationException>(() => Value.ReadValue<StringValue, string>(m_Rifle, new EnumValue(m_ItemData, Icon), "ShopItem", "m_Name"));
    }

    [Fact]
    public void ReadsFromAMissingMetaObjectRaise()
    {
        var price = new EnumValue(m_ItemData, GoldPrice);
        // The casts choose the overload, since a bare null would fit both.
        Assert.Throws<InvalidOperationException>(() => Value.ReadValue<LongValue, long>((BaseMetaData)null!, price, "ShopItem", "m_Price"));
        Assert.Throws<InvalidOperationException>(() => Value.ReadValue<LongValue, long>((EnumLinkedContainer)null!, price, "ShopItem", "m_Price"));
        // The asset read also raises here: a missing source object is an error, unlike a missing
        // element.
        Assert.Throws<InvalidOperationException>(() => Value.ReadValue((BaseMetaData)null!, price, "ShopItem", "m_Icon"));
        Assert.Throws<InvalidOperationException>(() => Value.ReadValue((EnumLinkedContainer)null!, price, "ShopItem", "m_Icon"));
    }

    [Fact]
    public void AssetReferenceReadReturnsTheValueItself()
    {
        var icon = new EnumValue(m_ItemData, Icon);
        // The very instance stored in m_Rifle comes back, not its text.
        Assert.Same(m_Icon, Value.ReadValue(m_Rifle, icon, "ShopItem", "m_Icon"));
        Assert.Same(m_Icon, Value.ReadValue((EnumLinkedContainer)m_Rifle.m_Data!, icon, "ShopItem", "m_Icon"));
    }

    /// <summary>
    /// These are the keys that make the typed read raise; here each must give null, so callers have
    /// to check for it.
    /// </summary>
    [Theory]
    [InlineData(Key.OtherEnumeration)]
    [InlineData(Key.IndexPastEnd)]
    [InlineData(Key.NegativeIndex)]
    [InlineData(Key.EmptyElement)]
    [InlineData(Key.OtherKind)]
    public void AssetReferenceReadOfAMissingValueReturnsNone(Key key)
    {
        Assert.Null(Value.ReadValue(m_Rifle, KeyFor(key), "ShopItem", "m_Icon"));
        Assert.Null(Value.ReadValue((EnumLinkedContainer)m_Rifle.m_Data!, KeyFor(key), "ShopItem", "m_Icon"));
    }

    [Fact]
    public void MetaObjectWithoutDataAnswersNone()
    {
        var bare = Meta("Bare");
        // Get answers null for an object without data, and the typed read turns that into an
        // exception.
        Assert.Null(bare.Get(new EnumValue(m_ItemData, GoldPrice)));
        Assert.Throws<InvalidOperationException>(() => Value.ReadValue<LongValue, long>(bare, new EnumValue(m_ItemData, GoldPrice), "ShopItem", "m_Price"));
    }
}
