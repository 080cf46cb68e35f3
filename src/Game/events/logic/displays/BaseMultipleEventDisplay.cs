/*
 * Renders channel values into a text component, with both a channel raise and a change announced
 * by the format component ending in OnRaise. The format component is followed between OnEnable and
 * OnDisable. Without one, the text is this object's ToString; with one, its format text goes
 * through the parse cache and is filled with the values from ToArguments.
 */
using Engine;
using Engine.Content;
using Engine.UI;

namespace SOEvents.UI;

/// <summary>Writes several channels' values into the text component, concatenated or through the format component.</summary>
public abstract class BaseMultipleEventDisplay<EventType> : BaseMultipleListener<EventType>, IEditorSetup where EventType : SOEvent
{
    [SerializeField] protected Text m_TextField;
    [SerializeField] protected BaseFormat m_Format;

    [NonSerialized] private Action? m_FormatChanged;
    [NonSerialized] private DisplayFormatting m_Formatting;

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

    /// <summary>
    /// Kept in a field so that OnEnable and OnDisable hand the same delegate to the format
    /// component.
    /// </summary>
    private Action FormatChanged => m_FormatChanged ??= OnRaise;

    protected override void OnRaise()
    {
        if (m_Format == null)
        {
            m_TextField.text = ToString();
            return;
        }
        try
        {
            var arguments = ToArguments() ?? System.Array.Empty<object?>();
            m_TextField.text = string.Format(DisplayFormatting.culture, m_Formatting.Parse(m_Format.GetFormat()), arguments);
        }
        catch (Exception e) when (DisplayFormatting.IsFormatFailure(e))
        {
            // The text is assigned after formatting succeeds, so a failure leaves the previous
            // text on screen.
            DisplayFormatting.Warn(this);
        }
    }
}
