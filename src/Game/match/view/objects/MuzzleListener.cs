namespace Fennick.Particles;

/// <summary>Flashes the first muzzle below it when its channel fires.</summary>
public class MuzzleListener : ParticleListener<Muzzle>
{
}
