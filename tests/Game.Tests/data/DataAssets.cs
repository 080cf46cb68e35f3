/*
 * Creates enums, containers, meta objects and typed values for tests that need design data without
 * loading content files. The asset helpers go through ConfigAsset.Create and fill the data fields
 * directly, while the value helpers all pass through Make.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Game.Tests.Data;

/// <summary>Builds design-data assets in code the way the editor would.</summary>
internal static class DataAssets
{
    public static EnumType Enum(string name, params string[] names)
    {
        var type = ConfigAsset.Create<EnumType>(name);
        type.m_EnumValues = names;
        return type;
    }

    /// <summary>
    /// Entries may be null to stand for an empty element. A lone null argument would be taken as
    /// the array itself, not as one empty entry.
    /// </summary>
    public static EnumLinkedContainer Linked(params EnumLinkedData?[] entries)
    {
        var container = ConfigAsset.Create<EnumLinkedContainer>("Linked");
        container.m_Data = entries;
        return container;
    }

    public static MetaObject Meta(string name, BaseMetaData? data = null)
    {
        var meta = ConfigAsset.Create<MetaObject>(name);
        meta.m_Data = data;
        return meta;
    }

    public static MetaObjectContainer Metas(params MetaObject[] items)
    {
        var container = ConfigAsset.Create<MetaObjectContainer>("Metas");
        container.m_Data = items;
        return container;
    }

    /// <summary>
    /// Both type arguments must be written out, because T appears only in the return type and can't
    /// be inferred; the short helpers below hide that.
    /// </summary>
    public static T Make<T, TContent>(TContent content) where T : DynamicValue<TContent>, new()
        => new T { value = content };

    public static LongValue Long(long v) => Make<LongValue, long>(v);
    public static IntValue Int(int v) => Make<IntValue, int>(v);
    public static StringValue Text(string v) => Make<StringValue, string>(v);
    public static AssetReferenceValue AssetRef(string key) => Make<AssetReferenceValue, string>(key);
}
