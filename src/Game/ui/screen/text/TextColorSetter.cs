/*
 * Writes the asset's colour to the text component on the same object, from Awake and OnValidate.
 * Nothing listens to the asset, so a colour changed later shows only after the next of these
 * calls.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;

namespace Fennick.UI;

/// <summary>Colours the text beside it from a colour asset.</summary>
public class TextColorSetter : SceneComponent
{
    public ColorVariable? m_Color;

    [NonSerialized]
    protected Text? m_TextComponent;

    protected override void Awake() => Apply();

    public void OnValidate() => Apply();

    private void Apply()
    {
        m_TextComponent = GetComponent<Text>();
        if (m_TextComponent is not null && m_Color is not null)
            m_TextComponent.color = m_Color.m_Value;
    }
}
