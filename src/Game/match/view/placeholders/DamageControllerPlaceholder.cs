namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IDamageController"/> until [I-17] (health, armour and damage HUD) replaces it and deletes this class.</summary>
internal sealed class DamageControllerPlaceholder : IDamageController
{
    public bool healthFull => true;

    public float GetRemainingPercentage(int slot) => 1f;

    public void SetStatusValue(int slot, int value)
    {
    }

    public void SetStatusMax(int slot, int value)
    {
    }

    public void AddHealth(int value)
    {
    }

    public void CalculateBonus(int slot, float power)
    {
    }
}
