using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Sets the toggle on the same object from a bool channel without running the toggle's own listeners.</summary>
public class ToggleValueSet : SceneComponent
{
    [SerializeField] private BoolEvent m_Event;

    protected override void Start()
    {
        if (m_Event == null)
            return;
        m_Event.Register(Apply);
        Apply();
    }

    protected override void OnDestroy() => m_Event?.Unregister(Apply);

    private void Apply() => GetComponent<Toggle>()?.SetIsOnWithoutNotify(m_Event.value);
}
