using Engine;

namespace Fennick.Visibility;

/// <summary>Runs its wired calls whenever a window request is raised (the menu opens the requested screen).</summary>
public class VisibilityActivatorEventListener : SceneComponent
{
    [SerializeField] private VisibilityActivatorEvent? m_Event;
    [SerializeField] private ResponseList m_Response = new();

    private Action? m_OnRaise;

    private Action raise => m_OnRaise ??= () => m_Response.Invoke();

    protected override void OnEnable() => m_Event?.Register(raise, raise);

    protected override void OnDisable() => m_Event?.Unregister(raise, raise);
}
