/*
 * Checks EnumType, a list of names held as data, and EnumValue, which pairs such a list with an
 * index. An unknown name gives -1, whereas an index outside the list raises.
 */
using Fennick.Configs;
using static Game.Tests.Data.DataAssets;

namespace Game.Tests.Data.Values;

public class EnumTypeTests
{
    [Theory]
    [InlineData("usa", true, 0)]
    [InlineData("usa", false, -1)]
    [InlineData("USSR", false, 1)]
    [InlineData("uSsR", true, 1)]
    [InlineData("Germany", true, -1)]
    [InlineData("Britain", false, 2)] // the first of two equal names
    public void IndexOfFindsFirstMatch(string text, bool ignoreCase, int expected)
    {
        var nations = Enum("Nations", "USA", "USSR", "Britain", "Britain");
        Assert.Equal(expected, nations.IndexOf(text, ignoreCase));
    }

    [Fact]
    public void ValueOfOutsideTheNamesRaises()
    {
        var nations = Enum("Nations", "USA", "USSR");
        Assert.Equal("USSR", nations.ValueOf(1));
        Assert.Equal(2, nations.GetCount());
        Assert.Throws<IndexOutOfRangeException>(() => nations.ValueOf(2));
        Assert.Throws<IndexOutOfRangeException>(() => nations.ValueOf(-1));
    }

    [Fact]
    public void SettingTheEnumerationResetsTheIndex()
    {
        var nations = Enum("Nations", "USA", "USSR", "Germany", "Britain");
        var key = new EnumValue(nations, 3);

        // The new list also has four names, so index 3 would still fit; it is reset all the same.
        key.enumType = Enum("Other", "A", "B", "C", "D");
        Assert.Equal(0, key.value);

        key.value = 3;
        // Even assigning the same enumeration resets the index, so set the enumeration first and
        // the index after it.
        key.enumType = key.enumType;
        Assert.Equal(0, key.value);
    }
}
