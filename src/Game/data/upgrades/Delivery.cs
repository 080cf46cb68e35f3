namespace Fennick.Configs;

/// <summary>The price of finishing at once a delivery that has m_Time milliseconds left.</summary>
[Serializable]
public class Delivery
{
    public long m_Time;
    public long m_Gold;
    public long m_Diamonds;

    public Delivery() { }

    public Delivery(long time, long gold, long diamonds)
    {
        m_Time = time;
        m_Gold = gold;
        m_Diamonds = diamonds;
    }
}
