using Fennick.VarnexData;

namespace Fennick.Backend;

public partial class VarnexClient
{
    /// <summary>The last document applied, on the main thread.</summary>
    public PlayerDocument? lastDocument { get; private set; }

    /// <summary>Raised on the main thread after each document was applied, with its session flag.</summary>
    public event Action<PlayerDocument, bool>? documentApplied;

    /// <summary>Main thread: one delivered document, applied to the shared state.</summary>
    private void ApplyDocument(PlayerDocument data, bool sessionChanged)
    {
        m_ReceivedPlayerDocCount++;
        lastDocument = data;
        if (m_ReceivedPlayerData != null)
        {
            m_ReceivedPlayerData.value = true;
        }
        if (m_PlayerDataReceived != null)
        {
            m_PlayerDataReceived.value = true;
        }
        SetSocialForSupport();
        documentApplied?.Invoke(data, sessionChanged);
    }
}
