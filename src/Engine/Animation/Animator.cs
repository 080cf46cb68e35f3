namespace Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: bool, int, float and trigger parameters drive transitions
/// between the states of each layer, each state's clip drives properties of the object and its children, and layers
/// override the ones below by their weight. It steps once per frame after every <c>Update</c> (scaled time × <see cref="speed"/>);
/// <see cref="Update(float)"/> steps it at once, so <c>Update(0)</c> applies a parameter change without advancing time.
/// Without a controller it only keeps parameters and layer weights.
/// </summary>
public partial class Animator : SceneComponent
{
    private static readonly FrameRegistry<Animator> s_Frames = new(static a => a.Step(Time.deltaTime), FramePhase.PreLate);

    [SerializeField]
    private string[] m_Layers = Array.Empty<string>();

    [SerializeField]
    private AnimatorController? m_Controller;

    [NonSerialized]
    private readonly Dictionary<string, bool> m_Bools = new(StringComparer.Ordinal);

    [NonSerialized]
    private readonly Dictionary<string, int> m_Integers = new(StringComparer.Ordinal);

    [NonSerialized]
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);

    [NonSerialized]
    private readonly HashSet<string> m_Triggers = new(StringComparer.Ordinal);

    [NonSerialized]
    private float[]? m_LayerWeights;

    [NonSerialized]
    private float m_Speed = 1f;

    /// <summary>How many times <see cref="Update(float)"/> was called by code.</summary>
    public int manualUpdateCount { get; private set; }

    /// <summary>Raised for every clip event that fires, before the event's method is called on the object's components.</summary>
    public event Action<AnimationEvent>? clipEvent;

    /// <summary>The controller played; setting another one starts it from its defaults (parameters, weights and default states).</summary>
    public AnimatorController? controller
    {
        get => m_Controller;
        set
        {
            m_Controller = value;
            EnsureBound();
        }
    }

    /// <summary>Playback speed of the whole animator (times each state's own speed).</summary>
    public float speed
    {
        get => m_Speed;
        set => m_Speed = float.IsNaN(value) ? 1f : value;
    }

    public int layerCount => m_Playbacks.Length > 0 ? m_Playbacks.Length : m_Layers?.Length ?? 0;

    // ----- parameters

    public void SetBool(string name, bool value)
    {
        if (Accepts(name, AnimatorParameterType.Bool, nameof(SetBool)))
        {
            m_Bools[name] = value;
        }
    }

    public bool GetBool(string name) => Accepts(name, AnimatorParameterType.Bool, nameof(GetBool)) && m_Bools.TryGetValue(name, out var value) && value;

    public void SetInteger(string name, int value)
    {
        if (Accepts(name, AnimatorParameterType.Int, nameof(SetInteger)))
        {
            m_Integers[name] = value;
        }
    }

    public int GetInteger(string name) => Accepts(name, AnimatorParameterType.Int, nameof(GetInteger)) && m_Integers.TryGetValue(name, out var value) ? value : 0;

    public void SetFloat(string name, float value)
    {
        if (Accepts(name, AnimatorParameterType.Float, nameof(SetFloat)))
        {
            m_Floats[name] = value;
        }
    }

    public float GetFloat(string name) => Accepts(name, AnimatorParameterType.Float, nameof(GetFloat)) && m_Floats.TryGetValue(name, out var value) ? value : 0f;

    /// <summary>Sets the trigger until a transition that tests it fires (which resets it) or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (Accepts(name, AnimatorParameterType.Trigger, nameof(SetTrigger)))
        {
            m_Triggers.Add(name);
        }
    }

    public void ResetTrigger(string name)
    {
        if (Accepts(name, AnimatorParameterType.Trigger, nameof(ResetTrigger)))
        {
            m_Triggers.Remove(name);
        }
    }

    /// <summary>Whether the trigger is set and not yet reset.</summary>
    public bool IsTriggerSet(string name) => name is not null && m_Triggers.Contains(name);

    /// <summary>Whether the controller has a parameter of that name (without a controller: whether one was set).</summary>
    public bool HasParameter(string name)
    {
        if (name is null)
        {
            return false;
        }
        EnsureBound();
        if (m_ParameterTypes is not null)
        {
            return m_ParameterTypes.ContainsKey(name);
        }
        return m_Bools.ContainsKey(name) || m_Integers.ContainsKey(name) || m_Floats.ContainsKey(name) || m_Triggers.Contains(name);
    }

    // ----- layers

    /// <summary>Index of the layer with that name, -1 when there is none.</summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        if (m_Playbacks.Length > 0)
        {
            // a plain loop: a lambda over the name would allocate on every hit and shot
            for (var i = 0; i < m_Playbacks.Length; i++)
            {
                if (string.Equals(m_Playbacks[i].layer.name, layerName, StringComparison.Ordinal))
                {
                    return i;
                }
            }
            return -1;
        }
        return m_Layers is null ? -1 : Array.IndexOf(m_Layers, layerName);
    }

    public string GetLayerName(int layerIndex)
    {
        if (!CheckLayer(layerIndex, nameof(GetLayerName)))
        {
            return "";
        }
        return m_Playbacks.Length > 0 ? m_Playbacks[layerIndex].layer.name : m_Layers[layerIndex];
    }

    /// <summary>The base layer (0) weighs 1 until set otherwise; the others start at their controller weight (0 without one).</summary>
    public float GetLayerWeight(int layerIndex)
    {
        if (!CheckLayer(layerIndex, nameof(GetLayerWeight)))
        {
            return 0f;
        }
        EnsureLayerWeights();
        return m_LayerWeights![layerIndex];
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!CheckLayer(layerIndex, nameof(SetLayerWeight)))
        {
            return;
        }
        EnsureLayerWeights();
        m_LayerWeights![layerIndex] = weight;
    }

    public float GetLayerWeight(string layerName)
    {
        var index = LayerByName(layerName, nameof(GetLayerWeight));
        return index < 0 ? 0f : GetLayerWeight(index);
    }

    public void SetLayerWeight(string layerName, float weight)
    {
        var index = LayerByName(layerName, nameof(SetLayerWeight));
        if (index >= 0)
        {
            SetLayerWeight(index, weight);
        }
    }

    /// <summary>Names the layers of an animator without a controller.</summary>
    public void SetLayers(params string[] layerNames)
    {
        m_Layers = layerNames;
        m_LayerWeights = null;
    }

    // ----- stepping

    /// <summary>Advances the animator by the given time at once, outside the frame loop.</summary>
    public void Update(float deltaTime)
    {
        manualUpdateCount++;
        Step(deltaTime);
    }

    protected override void Awake() => EnsureBound();

    protected override void OnEnable() => s_Frames.Add(this);

    protected override void OnDisable() => s_Frames.Remove(this);

    protected override void OnDestroy()
    {
        s_Frames.Remove(this);
        DestroyBehaviours();
    }

    private bool CheckLayer(int layerIndex, string method)
    {
        EnsureBound();
        if (layerIndex >= 0 && layerIndex < layerCount)
        {
            return true;
        }
        Log.Error($"Animator.{method}: layer {layerIndex} is out of range on {name} ({layerCount} layers)", this);
        return false;
    }

    private int LayerByName(string layerName, string method)
    {
        var index = GetLayerIndex(layerName);
        if (index < 0)
        {
            Log.Error($"Animator.{method}: {name} has no layer \"{layerName}\"", this);
        }
        return index;
    }

    private void EnsureLayerWeights()
    {
        if (m_LayerWeights is not null && m_LayerWeights.Length == layerCount)
        {
            return;
        }
        m_LayerWeights = new float[layerCount];
        for (var i = 0; i < m_LayerWeights.Length; i++)
        {
            m_LayerWeights[i] = i == 0 ? 1f : m_Playbacks.Length > i ? m_Playbacks[i].layer.defaultWeight : 0f;
        }
    }
}
