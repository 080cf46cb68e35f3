/*
 * Holds a string array by reference, so readers share its elements.
 */
namespace Fennick.Configs;

[Serializable]
public class StringArrayValue : DynamicValue<string[]> { }
