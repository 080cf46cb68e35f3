/*
 * Keeps a list of enabled toggles and switches the others off when one reports that it is on.
 * Toggles add and remove themselves, and call NotifyToggleOn after storing their own value.
 * Switching off goes back through Toggle.Set, which consults allowSwitchOff and IsOnlyOneOn, so
 * the group lifts that rule while it makes its own changes.
 */
namespace Engine.UI;

/// <summary>At most one of its toggles is on; without <see cref="allowSwitchOff"/> the one that is on cannot be turned off by a click.</summary>
public class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool m_AllowSwitchOff;

    private readonly List<Toggle> m_Toggles = new();

    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }

    /// <summary>
    /// The array is a copy, so a caller can switch toggles off while looping over it.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => m_Toggles.Where(static t => t && t.isOn).ToArray();

    public bool AnyTogglesOn() => m_Toggles.Exists(static t => t && t.isOn);

    /// <summary>Turns every other toggle off (running their lists when <paramref name="sendCallback"/> is set).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Loops over a copy because listeners may enable or disable toggles, which changes the
        // list.
        foreach (var other in m_Toggles.ToArray())
        {
            if (ReferenceEquals(other, toggle) || !other || !other.isOn)
            {
                continue;
            }
            var allow = m_AllowSwitchOff;
            // Needed when the given toggle is not itself on: the other would count as the last one
            // on and refuse to switch off.
            m_AllowSwitchOff = true;
            if (sendCallback)
            {
                other.isOn = false;
            }
            else
            {
                other.SetIsOnWithoutNotify(false);
            }
            m_AllowSwitchOff = allow;
        }
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = m_AllowSwitchOff;
        // Without this the last toggle on would refuse, so this call can leave none on whatever
        // the setting.
        m_AllowSwitchOff = true;
        foreach (var t in m_Toggles.ToArray())
        {
            if (sendCallback)
            {
                t.isOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
        m_AllowSwitchOff = allow;
    }

    internal bool IsOnlyOneOn(Toggle toggle) => toggle.isOn && !m_Toggles.Exists(t => !ReferenceEquals(t, toggle) && t && t.isOn);

    internal void RegisterToggle(Toggle toggle)
    {
        // Prevents duplicates, since Remove takes out only one entry.
        if (!m_Toggles.Contains(toggle))
        {
            m_Toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => m_Toggles.Remove(toggle);
}
