namespace Engine;

/// <summary>The asset an <see cref="Animator"/> plays: parameters and layers of states. Shared by every animator that uses it.</summary>
public class AnimatorController : ConfigAsset
{
    [SerializeField] private AnimatorParameter[] m_Parameters = Array.Empty<AnimatorParameter>();
    [SerializeField] private AnimatorControllerLayer[] m_Layers = Array.Empty<AnimatorControllerLayer>();

    public IReadOnlyList<AnimatorParameter> parameters => m_Parameters ??= Array.Empty<AnimatorParameter>();

    public IReadOnlyList<AnimatorControllerLayer> layers => m_Layers ??= Array.Empty<AnimatorControllerLayer>();

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        var p = new AnimatorParameter(name, type);
        m_Parameters = parameters.Append(p).ToArray();
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(name);
        m_Layers = layers.Append(l).ToArray();
        return l;
    }

    /// <summary>Every clip used by a state, once each.</summary>
    public IEnumerable<AnimationClip> clips =>
        layers.Where(static l => l is not null).SelectMany(static l => l.states).Where(static s => s is not null && s.clip is not null)
            .Select(static s => s.clip!).Distinct();
}
