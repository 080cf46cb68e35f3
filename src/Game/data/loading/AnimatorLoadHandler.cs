using Engine;

namespace Fennick.Utils.AssetLoading;

/// <summary>Gives the first loaded controller to the animator on its object.</summary>
public class AnimatorLoadHandler : AssetLoadHandler<AnimatorController>
{
    public override void LoadComplete()
    {
        var animator = GetComponent<Animator>();
        if (animator is not null && m_LoadedAssets.Length > 0)
            animator.controller = m_LoadedAssets[0];
    }
}
