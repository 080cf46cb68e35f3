namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IDamageAnimator"/> until [I-17] (damage HUD) replaces it and deletes this class.</summary>
internal sealed class DamageAnimatorPlaceholder : IDamageAnimator
{
    public void OnDamage(float healthPercent)
    {
    }
}
