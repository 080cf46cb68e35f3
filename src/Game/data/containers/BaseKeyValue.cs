/*
 * Pairs a text key with a typed value, both marked for serialization.
 */
using Engine;

namespace Fennick.Configs.Containers;

[Serializable]
public class BaseKeyValue<T>
{
    [SerializeField] public string key = string.Empty;
    [SerializeField] public T value = default!;
}
