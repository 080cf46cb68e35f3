using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Fennick.Backend;

/// <summary>
/// Member order and key rules shared by every backend record: fields before properties,
/// each in declaration order with base-type members first, and enumeration map keys as numbers.
/// </summary>
public sealed class BackendContractResolver : DefaultContractResolver
{
    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        // Reflection order is not guaranteed; the metadata token follows declaration order.
        return base.GetSerializableMembers(objectType)
            .OrderBy(m => m is PropertyInfo ? 1 : 0)
            .ThenBy(m => Depth(m.DeclaringType))
            .ThenBy(m => m.MetadataToken)
            .ToList();
    }

    protected override JsonDictionaryContract CreateDictionaryContract(Type objectType)
    {
        JsonDictionaryContract contract = base.CreateDictionaryContract(objectType);
        Type? keyType = contract.DictionaryKeyType;
        if (keyType != null)
        {
            Type underlying = Nullable.GetUnderlyingType(keyType) ?? keyType;
            if (underlying.IsEnum)
            {
                // The writer names enumeration keys; the backend expects their numbers.
                contract.DictionaryKeyResolver = name => EnumKeyToNumber(underlying, name);
            }
        }
        return contract;
    }

    private static string EnumKeyToNumber(Type enumType, string name)
    {
        if (Enum.TryParse(enumType, name, false, out object? value) && value != null)
        {
            return Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        }
        return name;
    }

    private static int Depth(Type? type)
    {
        int depth = 0;
        for (Type? t = type?.BaseType; t != null; t = t.BaseType)
        {
            depth++;
        }
        return depth;
    }
}
