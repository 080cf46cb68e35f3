using Engine;
using Engine.UI;
using Fennick.Configs;

namespace Fennick.UI.PlayerControl;

/// <summary>An aid-kit button's count ("x2"); a secondary button hides itself with none left.</summary>
public class FirstAidCounter : SceneComponent
{
    public Count m_Count;
    public Text m_TextField;
    public bool m_MainButton;

    protected override void OnEnable() => OnUpdate();

    public void OnUpdate()
    {
        int count = m_Count != null ? m_Count.count : 0;
        if (count <= 0 && !m_MainButton)
            sceneObject.SetActive(false);
        if (m_TextField != null)
            m_TextField.text = CountText.Of(count);
    }
}
