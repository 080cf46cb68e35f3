using FB = Fennick.FlatBuffers;

namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IBoostHandler"/> until [I-17] (boosts of the health HUD) replaces it and deletes this class.</summary>
internal sealed class BoostHandlerPlaceholder : IBoostHandler
{
    public void UpdateBonus(FB.BoostType type, float power, bool active)
    {
    }
}
