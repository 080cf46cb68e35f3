/*
 * Puts the visible part of a selection look on an image or a text. Each display calls the base
 * Apply for scale and offset and then writes its own colour, sprite or phrase without waiting for
 * the rest position. The base applies the current look again once that position is taken, so these
 * writes must bear repeating.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Language;

namespace Fennick.UI.Elements;

public class ImageColorSelectionDisplay : SelectionDisplay<Image>
{
    protected override void Apply(SelectionData data)
    {
        base.Apply(data);
        m_Display.color = data.m_Color;
    }
}

public class ImageSelectionDisplay : SelectionDisplay<Image>
{
    protected override void Apply(SelectionData data)
    {
        base.Apply(data);
        m_Display.color = data.m_Color;
        // A look without a sprite leaves the one already shown.
        if (data.m_Sprite != null)
            m_Display.sprite = data.m_Sprite;
    }
}

public class TextSelectionDisplay : SelectionDisplay<Text>
{
    protected override void Apply(SelectionData data)
    {
        base.Apply(data);
        m_Display.color = data.m_Color;
    }
}

/// <summary>Shows the state's phrase and follows language changes; a look that ignores the change keeps the phrase shown.</summary>
public class PhraseSelectionDisplay : SelectionDisplay<Text>
{
    protected PhraseId? m_ActivePhrase;

    private Action? m_WritePhrase;

    protected override void Apply(SelectionData data)
    {
        base.Apply(data);
        if (!data.m_IgnoreChange)
            PhraseId.AssignAndRegister(ref m_ActivePhrase, data.m_Phrase, writePhrase, true, true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Needs the same callback that Apply registered, which is why writePhrase keeps one
        // delegate.
        PhraseId.UnassignAndUnregister(ref m_ActivePhrase, writePhrase);
    }

    private void WritePhrase()
    {
        // With no phrase assigned the text stays as it is.
        if (m_ActivePhrase != null)
            m_Display.text = m_ActivePhrase.phrase;
    }

    private Action writePhrase => m_WritePhrase ??= WritePhrase;
}
