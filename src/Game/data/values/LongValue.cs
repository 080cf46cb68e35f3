/*
 * Closes the generic value over long; only a boxed long passes SetValue.
 */
namespace Fennick.Configs;

[Serializable]
public class LongValue : DynamicValue<long> { }
