/*
 * Gives configuration values an untyped interface and offers static readers that fetch one from a
 * meta object by enumeration key. Each reader rejects a null meta object first, then looks up the
 * key and narrows the result with a cast that yields null for another kind. The generic readers
 * unwrap the content and throw when nothing fits, while the asset reference readers return null,
 * so their callers must check.
 */
using System.Diagnostics;
using Engine;

namespace Fennick.Configs;

/// <summary>One configuration value of any kind; stored polymorphically in its asset.</summary>
[Serializable]
public abstract class Value
{
    public abstract object? GetValue();

    /// <summary>
    /// In DynamicValue a null or a value of another runtime type is ignored without an error, so
    /// the old content stays.
    /// </summary>
    public abstract void SetValue(object? value);

    public abstract string GetString();

    public static ValueType ReadValue<DynamicValueType, ValueType>(BaseMetaData obj, EnumValue enumValue, string className, string variableName)
        where DynamicValueType : DynamicValue<ValueType>
    {
        RequireMetaData(obj, className, variableName);
        return Unwrap<DynamicValueType, ValueType>(obj.Get(enumValue) as DynamicValueType, className, variableName);
    }

    public static ValueType ReadValue<DynamicValueType, ValueType>(EnumLinkedContainer obj, EnumValue enumValue, string className, string variableName)
        where DynamicValueType : DynamicValue<ValueType>
    {
        RequireMetaData(obj, className, variableName);
        return Unwrap<DynamicValueType, ValueType>(obj.Get(enumValue) as DynamicValueType, className, variableName);
    }

    /// <summary>
    /// Returns the value object rather than its text, so that the caller can load and release
    /// through its handles.
    /// </summary>
    public static AssetReferenceValue? ReadValue(BaseMetaData obj, EnumValue enumValue, string className, string variableName)
    {
        RequireMetaData(obj, className, variableName);
        var kept = obj.Get(enumValue) as AssetReferenceValue;
        AssertDataNotNull(kept, className, variableName);
        return kept;
    }

    public static AssetReferenceValue? ReadValue(EnumLinkedContainer obj, EnumValue enumValue, string className, string variableName)
    {
        RequireMetaData(obj, className, variableName);
        var kept = obj.Get(enumValue) as AssetReferenceValue;
        AssertDataNotNull(kept, className, variableName);
        return kept;
    }

    /// <summary>
    /// Calls compiled without DEBUG are dropped together with their argument evaluation, so
    /// arguments must have no needed side effects.
    /// </summary>
    [Conditional("DEBUG")]
    public static void AssertDataNotNull<DataType>(DataType? data, string className, string dataName)
    {
        if (data is null)
            Log.Error($"{className}::{dataName} is null");
    }

    private static void RequireMetaData(BaseMetaData? obj, string className, string variableName)
    {
        if (obj is null)
            throw new InvalidOperationException($"{className}::{variableName} read from a missing meta object");
    }

    // No conversion between kinds: a value of another kind is as missing as no value at all.
    private static ValueType Unwrap<DynamicValueType, ValueType>(DynamicValueType? kept, string className, string variableName)
        where DynamicValueType : DynamicValue<ValueType>
    {
        AssertDataNotNull(kept, className, variableName);
        // The assertion above only logs, and only in debug builds, so this throw is what stops a
        // null from being dereferenced.
        if (kept is null)
            throw new InvalidOperationException($"{className}::{variableName} has no {typeof(DynamicValueType).Name}");
        return kept.value;
    }
}
