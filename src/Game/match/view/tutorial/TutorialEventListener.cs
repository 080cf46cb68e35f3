/*
 * Keeps one cached delegate registered from Awake to OnDestroy, so that each raise of the channel
 * runs the callback list and the removal matches what was registered.
 */
using Engine;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>Forwards a channel to callbacks set in the scene.</summary>
public class TutorialEventListener : SceneComponent
{
    [SerializeField] private SOEvent? m_Event;
    [SerializeField] private ResponseList m_Callback = new();

    [NonSerialized] private Action? m_OnEvent;

    protected override void Awake() => m_Event?.Register(m_OnEvent ??= Invoke);

    protected override void OnDestroy()
    {
        if (m_OnEvent != null)
            m_Event?.Unregister(m_OnEvent);
    }

    public void Invoke() => m_Callback?.Invoke();
}
