namespace Varnex.Callbacks;

/// <summary>
/// The success and failure entries that one named command registered for its single send, kept in the command
/// object (the library may hand the same handle to a later command, so they are never grouped by the handle).
/// Most commands register one of each: two entries are held inline, more in a list. Guarded by the registry's
/// answer lock.
/// </summary>
internal struct AnswerEntries
{
    private (ulong Id, bool Success) m_First;
    private (ulong Id, bool Success) m_Second;
    private List<(ulong Id, bool Success)>? m_More;

    public int Count { get; private set; }

    public readonly (ulong Id, bool Success) this[int index] => index switch
    {
        0 => m_First,
        1 => m_Second,
        _ => m_More![index - 2],
    };

    public void Add(ulong id, bool success)
    {
        switch (Count)
        {
            case 0:
                m_First = (id, success);
                break;
            case 1:
                m_Second = (id, success);
                break;
            default:
                (m_More ??= new List<(ulong, bool)>(2)).Add((id, success));
                break;
        }
        Count++;
    }

    public readonly int IndexOf(ulong id)
    {
        for (int i = 0; i < Count; i++)
        {
            if (this[i].Id == id)
                return i;
        }
        return -1;
    }

    public void RemoveAt(int index)
    {
        for (int i = index; i < Count - 1; i++)
            Set(i, this[i + 1]);
        Count--;
        if (Count >= 2)
            m_More!.RemoveAt(Count - 2);
    }

    private void Set(int index, (ulong Id, bool Success) entry)
    {
        switch (index)
        {
            case 0:
                m_First = entry;
                break;
            case 1:
                m_Second = entry;
                break;
            default:
                m_More![index - 2] = entry;
                break;
        }
    }
}
