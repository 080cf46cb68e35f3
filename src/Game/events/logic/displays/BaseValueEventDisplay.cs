using System.Globalization;
using Engine;

namespace SOEvents.UI;

/// <summary>
/// A display of a typed value channel: the value is formatted without boxing, and a raise that repeats the value shown
/// in the same format and culture leaves the text alone.
/// </summary>
public abstract class BaseValueEventDisplay<EventType, T> : BaseEventDisplay<EventType> where EventType : BaseEvent<T>
{
    [NonSerialized] private bool m_HasRendered;
    [NonSerialized] private T m_RenderedValue = default!;
    [NonSerialized] private string? m_RenderedFormat;
    [NonSerialized] private CultureInfo? m_RenderedCulture;
    [NonSerialized] private string? m_RenderedText;

    protected override void OnEnable()
    {
        // a number wrapped over two lines reads as a shorter number: it is set smaller instead
        if (typeof(T) != typeof(string) && m_TextField is not null)
            m_TextField.resizeTextForBestFit = true;
        base.OnEnable();
    }

    protected override string Format(string format) =>
        string.Format(DisplayFormatting.culture, m_Formatting.Parse(format), m_Event.value);

    protected override bool IsRendered(string? format) =>
        m_HasRendered
        && ReferenceEquals(format, m_RenderedFormat)
        && ReferenceEquals(m_RenderedCulture, DisplayFormatting.culture)
        && ReferenceEquals(m_TextField.text, m_RenderedText)
        && EqualityComparer<T>.Default.Equals(m_RenderedValue, m_Event.value);

    protected override void Remember(string? format)
    {
        m_HasRendered = true;
        m_RenderedValue = m_Event.value;
        m_RenderedFormat = format;
        m_RenderedCulture = DisplayFormatting.culture;
        m_RenderedText = m_TextField.text;
    }

    protected override void ForgetRendered() => m_HasRendered = false;
}
