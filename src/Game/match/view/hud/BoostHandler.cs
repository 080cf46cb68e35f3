/*
 * Passes a boost report to the first display in the list that accepts its type and then stops, so
 * a second display of the same type gets nothing and an unmatched type is dropped silently.
 * Destroying the handler resets the displays.
 */
using Engine;
using FB = Fennick.FlatBuffers;

namespace Fennick.UI.PlayerControl;

/// <summary>Routes the server's boost reports to the boost displays of their type.</summary>
public class BoostHandler : SceneComponent, IBoostHandler
{
    [SerializeField] private SingleBoost[] m_Boosts = Array.Empty<SingleBoost>();

    public void UpdateBonus(FB.BoostType type, float power, bool active)
    {
        foreach (var boost in m_Boosts)
        {
            if (boost == null || !boost.IsOfType(type))
                continue;
            boost.SetActive(active);
            boost.AddPower(power);
            return;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var boost in m_Boosts)
            boost?.ResetBoost();
    }
}
