/*
 * Builds in-memory config objects so that tests can run without content on disk. Position ties
 * them together: the n-th name given to Fields, the index given to Key and the n-th value given to
 * Meta all mean the same field.
 */
using Engine;
using Fennick.Configs;

namespace Game.Tests.Menu.Lobby;

/// <summary>Design data for the lobby tests: meta objects holding values under one enumeration.</summary>
internal static class LobbyKit
{
    public static EnumType Fields(params string[] names)
    {
        var type = ConfigAsset.Create<EnumType>();
        type.m_EnumValues = names;
        return type;
    }

    public static EnumValue Key(EnumType type, int index) => new(type, index);

    /// <summary>
    /// Passing fewer values than the type has names leaves the trailing fields without a value,
    /// which tests use to imitate incomplete data.
    /// </summary>
    public static MetaObject Meta(string name, EnumType type, params Value?[] values)
    {
        var data = ConfigAsset.Create<EnumLinkedContainer>();
        data.m_Data = new EnumLinkedData?[] { new(type, values) };
        var meta = ConfigAsset.Create<MetaObject>(name);
        meta.m_Data = data;
        return meta;
    }

    public static LongValue Long(long value) => new() { value = value };

    public static IntValue Int(int value) => new() { value = value };

    public static StringValue Text(string value) => new() { value = value };
}
