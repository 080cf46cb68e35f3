/*
 * Turns recheck signals into a request on m_RequestOfferSelect. The ordinary path listens to two
 * events and needs both true, while the forced path needs only its own.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Asks the selector for a live-event offer when a recheck is allowed, or at once when one is forced.</summary>
public class VarnexOfferRequestSelect : SceneComponent
{
    [SerializeField] private BoolEvent? m_RequestOfferSelect;
    [SerializeField] private BoolEvent? m_Recheck;
    [SerializeField] private BoolEvent? m_ForcedRecheck;
    [SerializeField] private BoolEvent? m_AllowRecheck;

    private Action? m_OnRecheck;
    private Action? m_OnForcedRecheck;

    private Action recheck => m_OnRecheck ??= Recheck;
    private Action forcedRecheck => m_OnForcedRecheck ??= ForcedRecheck;

    protected override void Awake()
    {
        m_Recheck?.Register(recheck);
        m_AllowRecheck?.Register(recheck);
        m_ForcedRecheck?.Register(forcedRecheck);
        // Both checks run once by hand, as the events may already have been true before this
        // component registered.
        Recheck();
        ForcedRecheck();
    }

    protected override void OnDestroy()
    {
        m_Recheck?.Unregister(recheck);
        m_AllowRecheck?.Unregister(recheck);
        m_ForcedRecheck?.Unregister(forcedRecheck);
    }

    public void Recheck()
    {
        // Whichever of the two turns true last triggers the request, so their order does not
        // matter. An unassigned event counts as not true.
        if (m_Recheck?.value == true && m_AllowRecheck?.value == true)
            Request();
    }

    public void ForcedRecheck()
    {
        if (m_ForcedRecheck?.value == true)
            Request();
    }

    private void Request() => m_RequestOfferSelect?.SetUniqueValue(true);
}
