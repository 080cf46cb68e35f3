namespace Fennick.Configs;

/// <summary>An indexed list of meta data (tier tables, achievement levels, deed lists).</summary>
public class MetaContainer : BaseMetaData
{
    public BaseMetaData?[] m_Data = Array.Empty<BaseMetaData?>();

    public BaseMetaData? this[int index]
    {
        get
        {
            if (m_Data == null || index < 0 || index >= m_Data.Length)
                return null;
            return m_Data[index];
        }
    }

    public int lenght => m_Data?.Length ?? 0;
}
