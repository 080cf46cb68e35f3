/*
 * Checks how a typed Value holder accepts, refuses and prints its content. SetValue takes an
 * untyped object and stores it only when its type is exactly the content type; otherwise the old
 * content stays and no exception is raised. GetString formats with the current culture.
 */
using System.Globalization;
using Fennick.Configs;
using static Game.Tests.Data.DataAssets;

namespace Game.Tests.Data.Values;

public class DynamicValueTests
{
    /// <summary>
    /// The columns are the holder, the input and the content expected afterwards. The literal 2.0
    /// is a double, so the float holder keeps 1.
    /// </summary>
    public static TheoryData<Value, object?, object?> SetValueCases => new()
    {
        { Long(5), 7L, 7L },
        { Long(5), 7, 5L },          // a boxed int is not a long
        { Long(5), null, 5L },
        { Int(5), 7L, 5 },
        { Int(5), 7, 7 },
        { Text("a"), "b", "b" },
        { Text("a"), 1, "a" },
        { new FloatValue { value = 1f }, 2.0, 1f },
        { new StringArrayValue { value = new[] { "x" } }, "y", new[] { "x" } },
    };

    [Theory]
    [MemberData(nameof(SetValueCases))]
    public void SetValueTakesOnlyTheExactContentType(Value target, object? input, object? expected)
    {
        target.SetValue(input);
        Assert.Equal(expected, target.GetValue());
    }

    [Fact]
    public void SetValueRefusesADerivedType()
    {
        var holder = new DynamicValue<Value> { value = Int(1) };
        var original = holder.value;
        // A long value is also a Value and could be assigned to the field directly, but SetValue
        // asks for the exact type.
        holder.SetValue(Long(2));
        Assert.Same(original, holder.value);
    }

    [Fact]
    public void GetStringUsesTheCurrentCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1,5", new FloatValue { value = 1.5f }.GetString());
            Assert.Equal("-42", Long(-42).GetString());
            Assert.Equal("Rifle", Text("Rifle").GetString());
            // A holder without content prints as empty text, not null.
            Assert.Equal(string.Empty, new StringValue().GetString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
