/*
 * Pairs an item with the weight RandomizedContainer draws it by.
 */
namespace Fennick.Configs.Containers;

[Serializable]
public class ItemWithProbability<T>
{
    public T m_Item = default!;
    public float m_Probability;
}
