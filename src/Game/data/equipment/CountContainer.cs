using Engine;

namespace Fennick.Configs;

public class CountContainer : ConfigAsset
{
    public Count[] m_CountContainer = Array.Empty<Count>();

    public Count? GetCount(int index)
    {
        if (index < 0 || index >= m_CountContainer.Length)
        {
            Log.Warning("CountContainer::Received incorrect index : " + index, this);
            return null;
        }
        return m_CountContainer[index];
    }

    public int GetCountValue(int index) => GetCount(index)?.count ?? 0;

    public void SetCount(int index, int value)
    {
        var count = GetCount(index);
        if (count != null)
            count.count = value;
    }

    public void Decrement(int index) => GetCount(index)?.Decrement();

    public void Reset()
    {
        foreach (var count in m_CountContainer)
            count.count = 10;
    }
}
