using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Post-formats a text display's content each time it changes, just before the display lays it out.</summary>
public class TextFieldOnPrerenderTextListener : SceneComponent
{
    public Text m_TextField;

    [NonSerialized]
    protected ITextFormatSource? m_Format;
    [NonSerialized]
    protected string? m_PreviousText;
    [NonSerialized]
    private Action<Text>? m_OnWillBuild;

    protected override void Awake()
    {
        m_TextField ??= GetComponent<Text>()!;
        m_Format = GetComponent<ITextFormatSource>();
        if (m_TextField is not null)
            m_TextField.willBuild += m_OnWillBuild = OnWillBuild;
    }

    protected override void OnDestroy()
    {
        if (m_TextField is not null && m_OnWillBuild is not null)
            m_TextField.willBuild -= m_OnWillBuild;
    }

    // Runs inside the display's build, before its layout: the replaced text is the one laid out.
    private void OnWillBuild(Text field)
    {
        var text = field.text;
        if (text == m_PreviousText)
            return;
        field.text = ApplyAdditionalFormatting(text);
    }

    protected virtual string ApplyAdditionalFormatting(string text)
    {
        m_PreviousText = text;
        return text;
    }
}
