using SOEvents;
using Varnex.Commands;

namespace Fennick.Backend;

public abstract class VarnexOpenSession : VarnexSessionCommand<VarnexOpenSession>
{
    private static BoolEvent? m_WaitingForRollbackResponse;

    public static void Setup(OpenSession command, BoolEvent? waitingForRollbackResponse)
    {
        m_WaitingForRollbackResponse = waitingForRollbackResponse;
        // A new session brings the whole document again, which answers a rollback too.
        SetupCommand(command, static _ => null, static () =>
        {
            if (m_WaitingForRollbackResponse != null)
            {
                m_WaitingForRollbackResponse.value = false;
            }
        });
    }
}
