namespace Fennick;

/// <summary>
/// Remembers objects by key and which of them are in use; it never creates, activates or destroys them.
/// Items in use are kept at the front of one list, so taking and returning are a search plus one swap.
/// Main thread only.
/// </summary>
public partial class ObjectPool<ObjectType, IdentifierType>
{
    private readonly List<PoolItem> m_Objects = new();
    private int m_ActiveObjectCount;

    public int ActiveCount => m_ActiveObjectCount;

    public int Count => m_Objects.Count;

    /// <summary>Adds a new object that the caller has just made and is using.</summary>
    public void AddObject(ObjectType obj, IdentifierType key)
    {
        m_Objects.Insert(m_ActiveObjectCount, new PoolItem(obj, key));
        m_ActiveObjectCount++;
    }

    /// <summary>Takes the free object of the key nearest the in-use boundary.</summary>
    public bool GetObject(IdentifierType key, out ObjectType? obj)
    {
        var keys = EqualityComparer<IdentifierType>.Default;
        for (int i = m_ActiveObjectCount; i < m_Objects.Count; i++)
        {
            if (keys.Equals(m_Objects[i].m_Type, key))
            {
                obj = m_Objects[i].m_Object;
                Swap(i, m_ActiveObjectCount);
                m_ActiveObjectCount++;
                return true;
            }
        }
        obj = default;
        return false;
    }

    /// <summary>Returns an object in use; false (and no change) for one that is free or unknown.</summary>
    public bool FreeObject(ObjectType obj)
    {
        var objects = EqualityComparer<ObjectType>.Default;
        for (int i = 0; i < m_ActiveObjectCount; i++)
        {
            if (objects.Equals(m_Objects[i].m_Object, obj))
            {
                m_ActiveObjectCount--;
                Swap(i, m_ActiveObjectCount);
                return true;
            }
        }
        return false;
    }

    public void FreeAll() => m_ActiveObjectCount = 0;

    private void Swap(int a, int b) => (m_Objects[a], m_Objects[b]) = (m_Objects[b], m_Objects[a]);
}
