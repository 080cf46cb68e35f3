/*
 * Registers one check on the channels at Start and keeps it until destruction, so the registration
 * does not depend on the component being enabled.
 */
using Engine;

namespace SOEvents;

/// <summary>Runs its response whenever all its bool channels hold the needed value.</summary>
public class BoolEventArrayListener : SceneComponent
{
    public ResponseList m_Response = new();
    public BoolEvent[] m_BoolEvents = System.Array.Empty<BoolEvent>();
    public bool m_NeededValue = true;

    [NonSerialized] private Action? m_Check;

    private Action Check => m_Check ??= CheckAll;

    protected override void Start()
    {
        foreach (var channel in m_BoolEvents)
            channel.Register(Check);
        CheckAll();
    }

    protected override void OnDestroy()
    {
        foreach (var channel in m_BoolEvents)
            channel?.Unregister(Check);
    }

    private void CheckAll()
    {
        foreach (var channel in m_BoolEvents)
        {
            if (channel.value != m_NeededValue)
                return;
        }
        // Nothing remembers the last outcome, so each raise while the channels match runs the
        // response again; an empty array runs it once, at Start.
        m_Response.Invoke();
    }
}
