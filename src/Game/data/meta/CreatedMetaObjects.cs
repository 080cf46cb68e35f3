using Engine;

namespace Fennick.Configs;

/// <summary>Meta objects collected at run time.</summary>
public class CreatedMetaObjects : ConfigAsset
{
    [SerializeField] private List<MetaObject> m_CreatedObjects = new();

    public List<MetaObject> objects
    {
        get => m_CreatedObjects;
        set => m_CreatedObjects = value;
    }

    public void Add(MetaObject obj)
    {
        foreach (var existing in m_CreatedObjects)
        {
            if (ReferenceEquals(existing, obj))
                return;
        }
        m_CreatedObjects.Add(obj);
    }

    public void Clear() => m_CreatedObjects.Clear();

    public void ForEach(Action<MetaObject> callback)
    {
        // a callback may add or clear; it walks the list as it was
        foreach (var obj in m_CreatedObjects.ToArray())
            callback(obj);
    }
}
