namespace Game.Tests.Backend.Blobs;

// The shapes the blob owners store: chat read positions, offer times (the tutorial states are the game's own record).

[Serializable]
public sealed class ReadPosition
{
    public string m_Room = "";
    public int m_Position;
}

[Serializable]
public sealed class ReadPositions
{
    public ReadPosition[] m_Rooms = System.Array.Empty<ReadPosition>();
}

[Serializable]
public struct OfferTimes
{
    public long m_Start;
    public long m_End;
}

[Serializable]
public sealed class OfferTimestamps
{
    public OfferTimes m_Times;
}

public enum TestState
{
    Off = 0,
    On = 3,
}

/// <summary>Every kind of member the format stores, with shared and cyclic references.</summary>
[Serializable]
public class GraphNode
{
    public string? m_Name;
    public GraphNode? m_Next;
    public List<GraphNode> m_Children = new();
    public object? m_Anything;
    public TestState m_State;
    public int? m_Maybe;
    public decimal m_Price;
    public double m_Ratio;
    public char m_Letter;
    public bool m_Flag;
    public byte[] m_Raw = System.Array.Empty<byte>();

    [NonSerialized]
    public int m_RunTimeOnly;
}

[Serializable]
public sealed class DerivedNode : GraphNode
{
    public ulong m_Big;
}

/// <summary>A record holding a type the format refuses.</summary>
[Serializable]
public sealed class HoldsADictionary
{
    public Dictionary<string, int> m_Map = new() { ["a"] = 1 };
}

/// <summary>Not marked as a stored record.</summary>
public sealed class Unmarked
{
    public int m_Value;
}
