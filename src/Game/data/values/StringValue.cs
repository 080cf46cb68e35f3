/*
 * Holds plain text; GetString turns null content into an empty string.
 */
namespace Fennick.Configs;

[Serializable]
public class StringValue : DynamicValue<string> { }
