namespace Engine.Content;

/// <summary>
/// The installed files loaded last, kept past their last release: a list that re-binds its rows as it scrolls loads
/// the same few icons again and again, and would read and decode each file every time. The oldest goes first.
/// </summary>
internal sealed class KeptFiles(int capacity)
{
    private readonly Dictionary<(ResourceLocation, Type), object> m_Kept = new();
    private readonly Queue<(ResourceLocation, Type)> m_Order = new();

    public int count => m_Kept.Count;

    /// <summary>The kept result, unless it was destroyed since.</summary>
    public bool TryGet(ResourceLocation location, Type type, out object result)
    {
        if (m_Kept.TryGetValue((location, type), out result!) && result is not EngineObject { isAlive: false })
            return true;
        result = null!;
        return false;
    }

    public void Keep(ResourceLocation location, Type type, object result)
    {
        var key = (location, type);
        if (m_Kept.ContainsKey(key))
        {
            m_Kept[key] = result;
            return;
        }
        if (m_Order.Count >= capacity && m_Order.TryDequeue(out var oldest))
            m_Kept.Remove(oldest);
        m_Kept[key] = result;
        m_Order.Enqueue(key);
    }
}
