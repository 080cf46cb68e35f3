/*
 * Closes the generic value over int; SetValue ignores a boxed long.
 */
namespace Fennick.Configs;

[Serializable]
public class IntValue : DynamicValue<int> { }
