namespace Fennick.Particles;

/// <summary>A weapon's muzzle flash, shown at the muzzle end; the weapon loader hands it the effect template.</summary>
public class Muzzle : ParticlePlayer
{
}
