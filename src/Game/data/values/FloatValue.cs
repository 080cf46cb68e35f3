/*
 * Closes the generic value over float; SetValue ignores a boxed double or int.
 */
namespace Fennick.Configs;

[Serializable]
public class FloatValue : DynamicValue<float> { }
