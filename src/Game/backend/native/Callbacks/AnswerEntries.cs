namespace Varnex.Callbacks;

/// <summary>
/// The success and failure entries that one named command registered for its single send, kept in the command
/// object (the library may hand the same handle to a later command, so they are never grouped by the handle).
/// Most commands register one of each: two entries are held inline, more in a list. Guarded by the registry's
/// answer lock. An entry is its id with the outcome in the top bit, which ids from the registry's counter never reach,
/// so a command object stays small.
/// </summary>
internal struct AnswerEntries
{
    private const ulong SuccessBit = 1UL << 63;

    private ulong m_First;
    private ulong m_Second;
    private List<ulong>? m_More;

    public int Count { get; private set; }

    public readonly (ulong Id, bool Success) this[int index] => Unpack(index switch
    {
        0 => m_First,
        1 => m_Second,
        _ => m_More![index - 2],
    });

    public void Add(ulong id, bool success)
    {
        if ((id & SuccessBit) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "an answer entry id must leave the top bit clear");
        }
        if (Count >= 2)
        {
            (m_More ??= new List<ulong>(2)).Add(0);
        }
        Count++;
        Set(Count - 1, (id, success));
    }

    private static (ulong Id, bool Success) Unpack(ulong entry) => (entry & ~SuccessBit, (entry & SuccessBit) != 0);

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

    private void Set(int index, (ulong Id, bool Success) unpacked)
    {
        var entry = unpacked.Success ? unpacked.Id | SuccessBit : unpacked.Id;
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
