namespace Engine;

/// <summary>
/// Parameter store of an animated object: bool, int, float and trigger parameters and layer weights.
/// States, transitions and the controller asset are not here yet; parameters are kept so that code
/// driving an animator, and tests, can read back what was set.
/// </summary>
public class Animator : SceneComponent
{
    [SerializeField]
    private string[] m_Layers = Array.Empty<string>();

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

    /// <summary>How many times <see cref="Update(float)"/> was called by code.</summary>
    public int manualUpdateCount { get; private set; }

    public int layerCount => m_Layers?.Length ?? 0;

    public void SetBool(string name, bool value) => m_Bools[name] = value;

    public bool GetBool(string name) => m_Bools.TryGetValue(name, out var value) && value;

    public void SetInteger(string name, int value) => m_Integers[name] = value;

    public int GetInteger(string name) => m_Integers.TryGetValue(name, out var value) ? value : 0;

    public void SetFloat(string name, float value) => m_Floats[name] = value;

    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetTrigger(string name) => m_Triggers.Add(name);

    public void ResetTrigger(string name) => m_Triggers.Remove(name);

    /// <summary>Whether the trigger is set and not yet reset.</summary>
    public bool IsTriggerSet(string name) => m_Triggers.Contains(name);

    /// <summary>Index of the layer with that name, -1 when there is none.</summary>
    public int GetLayerIndex(string layerName) => m_Layers is null ? -1 : Array.IndexOf(m_Layers, layerName);

    public string GetLayerName(int layerIndex) => m_Layers[layerIndex];

    /// <summary>The base layer (0) weighs 1 until set otherwise; the others start at 0.</summary>
    public float GetLayerWeight(int layerIndex)
    {
        EnsureLayerWeights();
        return m_LayerWeights![layerIndex];
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureLayerWeights();
        m_LayerWeights![layerIndex] = weight;
    }

    public void SetLayers(params string[] layerNames)
    {
        m_Layers = layerNames;
        m_LayerWeights = null;
    }

    /// <summary>Advances the animator by the given time at once, outside the frame loop.</summary>
    public void Update(float deltaTime) => manualUpdateCount++;

    private void EnsureLayerWeights()
    {
        if (m_LayerWeights is not null && m_LayerWeights.Length == layerCount)
            return;
        m_LayerWeights = new float[layerCount];
        if (m_LayerWeights.Length > 0)
            m_LayerWeights[0] = 1f;
    }
}
