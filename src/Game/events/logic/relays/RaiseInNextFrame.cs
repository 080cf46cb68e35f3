using System.Collections;
using Engine;

namespace SOEvents;

/// <summary>Raises its output at the end of the frame of each input raise; one output per input.</summary>
public class RaiseInNextFrame : SceneComponent
{
    public SOEvent m_ReactToEvent;
    public SOEvent m_EventToRaise;

    [NonSerialized] private Action? m_OnRaise;

    private Action OnRaiseCallback => m_OnRaise ??= OnRaise;

    protected override void Awake() => m_ReactToEvent.Register(OnRaiseCallback);

    protected override void OnDestroy() => m_ReactToEvent?.Unregister(OnRaiseCallback);

    private void OnRaise() => StartRoutine(RaiseAtEndOfFrame());

    private IEnumerator RaiseAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        m_EventToRaise.Raise();
    }
}
