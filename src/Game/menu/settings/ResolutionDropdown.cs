/*
 * Fills the dropdown on its own object with one text per percentage and copies the selection into
 * the shared index when ChangeImageResolution is called. The position in the list is the index, so
 * the order of the percentages matters. The screen size is not touched here.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Resolution;

/// <summary>The graphics setting's list of resolution percentages; the choice is the shared scaling index.</summary>
public class ResolutionDropdown : SceneComponent
{
    [SerializeField] private IntContainer? m_ResolutionPercentages;
    [SerializeField] private IntEvent? m_ResolutionScalingIndex;

    private Dropdown? m_ResolutionOptions;

    protected override void Awake()
    {
        m_ResolutionOptions = GetComponent<Dropdown>();
        if (m_ResolutionOptions == null)
        {
            Log.Error($"ResolutionDropdown::Awake {name} has no dropdown", this);
            return;
        }
        m_ResolutionOptions.ClearOptions();
        var texts = new List<string>();
        foreach (int percentage in m_ResolutionPercentages?.data ?? Array.Empty<int>())
            texts.Add(string.Format(CultureInfo.CurrentCulture, "{0}%", percentage));
        m_ResolutionOptions.AddOptions(texts);
        // Set without notifying, so showing the current choice does not count as the player making
        // one.
        m_ResolutionOptions.SetValueWithoutNotify(m_ResolutionScalingIndex?.value ?? 0);
    }

    public void ChangeImageResolution()
    {
        if (m_ResolutionOptions != null && m_ResolutionScalingIndex != null)
            m_ResolutionScalingIndex.value = m_ResolutionOptions.value;
    }
}
