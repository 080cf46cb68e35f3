using Engine;
using Engine.UI;
using Fennick.Configs.Containers;

namespace Fennick.UI.Elements;

/// <summary>The squad type drop-down: one option per type in the current language, the chosen type selected.</summary>
public class SquadTypeDisplay : SceneComponent
{
    public PhraseIdContainer? m_SquadTypeNames;
    public Dropdown? m_Dropdown;

    public int value { get; set; }

    protected override void OnEnable()
    {
        if (m_Dropdown == null || m_SquadTypeNames == null)
            return;
        m_Dropdown.ClearOptions();
        var names = new List<string>(m_SquadTypeNames.length);
        foreach (var phrase in m_SquadTypeNames.data)
            names.Add(phrase?.phrase ?? string.Empty);
        m_Dropdown.AddOptions(names);
        m_Dropdown.value = value;
    }
}
