using Engine;
using Fennick.Particles;

namespace Fennick.Utils.AssetLoading;

/// <summary>Loads a weapon model and hands its muzzle-flash player the effect template.</summary>
public class WeaponLoadHandler : SceneObjectLoadHandler
{
    public SceneObject m_MuzzleEffect;

    public override void PerformSpecificOperations()
    {
        foreach (var instance in m_InstantiatedAssets)
        {
            if (instance?.GetComponentInChildren<Muzzle>(true) is { } muzzle)
                muzzle.CreateParticleSystem(m_MuzzleEffect);
        }
    }
}
