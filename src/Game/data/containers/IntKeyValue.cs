/*
 * Fixes the value type of BaseKeyValue to int for IntKeyValueContainer.
 */
namespace Fennick.Configs.Containers;

[Serializable]
public class IntKeyValue : BaseKeyValue<int> { }
