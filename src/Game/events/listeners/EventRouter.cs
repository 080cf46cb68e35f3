/*
 * Relays the signal only, not the input's value: an input's raise runs Invoke, which raises the
 * output. One flag selects whether inputs are held from Awake to OnDestroy or from OnEnable to
 * OnDisable, and m_Registered keeps the public Register and Unregister from doubling up.
 */
using Engine;

namespace SOEvents.UI;

/// <summary>Raises one output channel whenever any of its input channels is raised.</summary>
public class EventRouter : SceneComponent
{
    [SerializeField]
    protected bool m_RegisterInAwake;

    [SerializeField]
    protected SOEvent m_SingleTriggerResult;

    [SerializeField]
    protected SOEvent[] m_MultipleTriggerInput = Array.Empty<SOEvent>();

    [NonSerialized]
    private Action? m_Callback;

    [NonSerialized]
    private bool m_Registered;

    protected override void Awake()
    {
        if (m_RegisterInAwake)
            Register();
    }

    protected override void OnEnable()
    {
        if (!m_RegisterInAwake)
            Register();
    }

    protected override void OnDisable()
    {
        if (!m_RegisterInAwake)
            Unregister();
    }

    protected override void OnDestroy()
    {
        if (m_RegisterInAwake)
            Unregister();
    }

    public void Register()
    {
        if (m_Registered)
            return;
        if (m_SingleTriggerResult == null)
        {
            Log.Warning($"EventRouter::Register no output event set on {name}", this);
            return;
        }
        // Set only after the output check, so a call that failed for lack of an output can be
        // repeated later.
        m_Registered = true;
        if (m_MultipleTriggerInput is null)
            return;
        foreach (var input in m_MultipleTriggerInput)
        {
            if (input != null)
                input.Register(Callback);
        }
    }

    public void Unregister()
    {
        if (!m_Registered)
            return;
        m_Registered = false;
        if (m_MultipleTriggerInput is null)
            return;
        foreach (var input in m_MultipleTriggerInput)
        {
            if (input != null)
                input.Unregister(Callback);
        }
    }

    public void Invoke()
    {
        // Checked again because the output may have gone since registration, and Invoke can also
        // be called directly.
        if (m_SingleTriggerResult != null)
            m_SingleTriggerResult.Raise();
    }

    private Action Callback => m_Callback ??= Invoke;
}
