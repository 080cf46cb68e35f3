using Engine;
using Engine.Content;
using Engine.UI;

namespace SOEvents.UI;

/// <summary>
/// Writes one channel's value into the text component of its scene object, through the optional format component there.
/// A failing format leaves the text as it was and logs a warning.
/// </summary>
public abstract class BaseEventDisplay<EventType> : BaseListener<EventType>, IEditorSetup where EventType : SOEvent
{
    [SerializeField] protected Text m_TextField;
    [SerializeField] protected BaseFormat m_Format;

    [NonSerialized] private Action? m_FormatChanged;
    [NonSerialized] internal DisplayFormatting m_Formatting;

    public override string TAG => "EventDisplay::";

    public override void Initialize()
    {
        DisplayFormatting.FindParts(this, out m_TextField, out m_Format);
    }

    public void OnEditorSetup()
    {
        if (m_TextField is null)
            Initialize();
    }

    protected override void OnEnable()
    {
        DisplayFormatting.Follow(m_Format, FormatChanged, true);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        DisplayFormatting.Follow(m_Format, FormatChanged, false);
        base.OnDisable();
    }

    private Action FormatChanged => m_FormatChanged ??= () =>
    {
        ForgetRendered();
        OnRaise();
    };

    protected override void OnRaise()
    {
        if (m_Format == null)
        {
            if (!IsRendered(null))
                Show(m_Event.ToString(), null);
            return;
        }
        try
        {
            var format = m_Format.GetFormat();
            if (IsRendered(format))
                return;
            Show(Format(format), format);
        }
        catch (Exception e) when (DisplayFormatting.IsFormatFailure(e))
        {
            ForgetRendered();
            DisplayFormatting.Warn(this);
        }
    }

    /// <summary>The format text filled with the channel's value.</summary>
    protected virtual string Format(string format) =>
        string.Format(DisplayFormatting.culture, m_Formatting.Parse(format), m_Event.ToObject());

    /// <summary>True when the text already shows this value in this format (typed displays remember what they showed).</summary>
    protected virtual bool IsRendered(string? format) => false;

    protected virtual void Remember(string? format)
    {
    }

    protected virtual void ForgetRendered()
    {
    }

    private void Show(string text, string? format)
    {
        m_TextField.text = text;
        Remember(format);
    }
}
