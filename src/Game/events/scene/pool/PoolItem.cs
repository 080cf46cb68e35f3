/*
 * Pairs a pooled object with the key GetObject compares; entries are readonly, so Swap moves them
 * whole.
 */
namespace Fennick;

public partial class ObjectPool<ObjectType, IdentifierType>
{
    public readonly struct PoolItem
    {
        public readonly ObjectType m_Object;
        public readonly IdentifierType m_Type;

        public PoolItem(ObjectType obj, IdentifierType type)
        {
            m_Object = obj;
            m_Type = type;
        }
    }
}
