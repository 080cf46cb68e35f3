using Fennick.Events;

namespace Fennick.Table;

/// <summary>A row holding one message; chat rows derive from it.</summary>
[Serializable]
public class MessageRowData : RowData
{
    public StringEvent m_Message = new();
    public IntEvent m_UnreadMessageCount = new();

    // Measured and cached by the variable-height list; -1 until then.
    public int m_LineCount = -1;

    public MessageRowData()
    {
    }

    public MessageRowData(int id) : base(id)
    {
    }

    public override void Unregister()
    {
        base.Unregister();
        m_Message.Clear();
        m_UnreadMessageCount.Clear();
    }

    public void SetUnreadMessageCount(long count) => m_UnreadMessageCount.value = unchecked((int)count);
}
