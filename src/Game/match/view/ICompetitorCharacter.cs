using System.Numerics;

namespace Fennick;

/// <summary>Sounds of a character, by their index in its sound list.</summary>
public enum CompetitorSound
{
    Shoot = 0,
    Hit = 1,
    Death = 2,
    Glint = 3,
    Mark = 4,
}

/// <summary>What the match client drives of one competitor's character: animators, effects, colliders and sounds.</summary>
public interface ICompetitorCharacter
{
    Vector3 position { get; }

    /// <summary>True when the character's first renderer is on screen.</summary>
    bool isVisible { get; }

    bool hasGlint { get; }

    bool hasMuzzle { get; }

    void OnShoot();

    void OnHit();

    void ResetDisoriented();

    void SetAlive(bool alive);

    /// <summary>Sets the cover pose after the delay.</summary>
    void DelayedOnCover(float delay, bool inCover);

    void StartDissolve();

    void SetCollidersActive(bool active);

    void PlaySound(CompetitorSound sound);

    void SetGlintActive(bool active);

    void PlayGlint(Vector3 at);

    void PlayMuzzle();

    /// <summary>Plays <paramref name="particle"/> (from the client's hit-effect pool) on the head or body nearest the hit position.</summary>
    void PlayHitNear(Engine.ParticleSystem? particle, Vector3 hitPosition, bool headShot);

    /// <summary>Horizontal aim from the character's rotation to <paramref name="rotation"/>, vertical aim from its x angle.</summary>
    void AimTowards(Quaternion rotation);
}
