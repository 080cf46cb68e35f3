using Newtonsoft.Json;

namespace Fennick.VarnexData;

/// <summary>One trait of the trait map; every write of the level notifies, also when unchanged.</summary>
public class TraitInfo
{
    private int m_Level;
    private readonly List<Action<int>> m_CountChange = new List<Action<int>>();

    public int lvl
    {
        get => m_Level;
        set
        {
            m_Level = value;
            Raise();
        }
    }

    public void Raise()
    {
        // A callback may register or unregister while we notify; the list as it was applies.
        Action<int>[] callbacks = m_CountChange.ToArray();
        foreach (Action<int> callback in callbacks)
        {
            callback(m_Level);
        }
    }

    public void Register(Action<int> callback) => m_CountChange.Add(callback);

    public void Unregister(Action<int> callback)
    {
        int index = m_CountChange.LastIndexOf(callback);
        if (index >= 0)
        {
            m_CountChange.RemoveAt(index);
        }
    }
}
