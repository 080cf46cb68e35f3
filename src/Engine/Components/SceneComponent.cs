using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of every scene component. Constructed when added; <c>Awake</c> runs the first time its object is active in the
/// hierarchy (the component may be called before that); <c>OnEnable</c>/<c>OnDisable</c> follow the component's
/// <see cref="enabled"/> flag and its object's activity; <c>Start</c> runs once, in the frame after it is first enabled and
/// before its first <c>Update</c>; <c>OnDestroy</c> runs once, only for a component that was awoken.
/// An exception thrown by a hook is logged with the component and ends only that call.
/// </summary>
public abstract class SceneComponent : EngineObject
{
    [SerializeField] private bool m_Enabled = true;

    internal bool awoken;
    internal bool enabledNow;
    internal bool started;
    internal bool startQueued;
    internal readonly HookMask hooks;
    internal List<Routine>? routines;

    protected SceneComponent()
    {
        sceneObject = World.TakeConstructionOwner(this);
        hooks = HookMask.For(GetType());
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject { get; }

    public Transform transform => sceneObject.transform;

    public override string name
    {
        get => sceneObject.name;
        set => sceneObject.name = value;
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public bool CompareTag(string tag) => sceneObject.CompareTag(tag);

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
            {
                return;
            }
            m_Enabled = value;
            World.HierarchyChanged();
            if (!destroyed && awoken)
            {
                World.Refresh(this);
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => !destroyed && m_Enabled && sceneObject.activeInHierarchy;

    internal bool enabledFlag
    {
        get => m_Enabled;
        set => m_Enabled = value;
    }

    // ----- component lookups on the object

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public SceneComponent? GetComponent(Type type) => sceneObject.GetComponent(type);

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => sceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInParent<T>(includeInactive);

    // ----- lifecycle hooks

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnLowMemory()
    {
    }

    // each hook is called directly: wrapping it in a delegate would allocate on every frame
    internal void CallAwake()
    {
        try
        {
            Awake();
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(Awake));
        }
    }

    internal void CallOnEnable()
    {
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(OnEnable));
        }
    }

    internal void CallStart()
    {
        try
        {
            Start();
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(Start));
        }
    }

    internal void CallUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(Update));
        }
    }

    internal void CallLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(LateUpdate));
        }
    }

    internal void CallOnDisable()
    {
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(OnDisable));
        }
    }

    internal void CallOnDestroy()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(OnDestroy));
        }
    }

    internal void CallFocus(bool focus)
    {
        try
        {
            OnApplicationFocus(focus);
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(OnApplicationFocus));
        }
    }

    internal void CallPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(OnApplicationPause));
        }
    }

    internal void CallQuit()
    {
        try
        {
            OnApplicationQuit();
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(OnApplicationQuit));
        }
    }

    internal void CallLowMemory()
    {
        try
        {
            OnLowMemory();
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(OnLowMemory));
        }
    }

    internal void LogHookFailure(Exception e, string where) =>
        Log.Exception(e, this, $"{GetType().Name}.{where} failed on {sceneObject.name}");

    // ----- routines

    /// <summary>Starts a routine; it runs to its first yield before this returns. Routines stop when the object goes inactive or is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scheduler.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => Scheduler.StopAll(this);

    // ----- delayed calls

    /// <summary>Calls this component's own parameterless method <paramref name="methodName"/> once, <paramref name="seconds"/> of scaled time from now. Each request is its own call.</summary>
    public void Invoke(string methodName, float seconds) => Scheduler.Invoke(this, methodName, seconds);

    public void CancelInvoke() => Scheduler.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);

    public bool IsInvoking() => Scheduler.IsInvoking(this, null);
}
