using Engine.UI;

namespace Fennick.Table;

/// <summary>Writes the value's text into the text display on its object.</summary>
public abstract class TextColumn<T> : Collumn<T>
{
    public Text? m_Display;

    protected override void OnCreate() => m_Display ??= GetComponent<Text>();

    protected override void OnValueChanged(T value) => SetText(value?.ToString() ?? string.Empty);

    protected void SetText(string text)
    {
        if (m_Display is not null)
            m_Display.text = text;
    }
}
