using System.Globalization;
using System.Text;
using Engine;

namespace SOEvents.UI;

/// <summary>
/// The parsed form of a display's format text, kept while the text stays the same object, so a raise formats without
/// parsing again and a typed value is formatted without boxing.
/// </summary>
internal struct DisplayFormatting
{
    private string? m_Text;
    private CompositeFormat? m_Parsed;

    public CompositeFormat Parse(string format)
    {
        if (!ReferenceEquals(format, m_Text) || m_Parsed is null)
        {
            m_Parsed = CompositeFormat.Parse(format);
            m_Text = format;
        }
        return m_Parsed;
    }

    /// <summary>The text component and the optional format component beside a display.</summary>
    public static void FindParts(SceneComponent display, out Engine.UI.Text text, out BaseFormat format)
    {
        text = display.GetComponent<Engine.UI.Text>()!;
        format = display.GetComponent<BaseFormat>()!;
    }

    /// <summary>Starts or stops following the format component's changes.</summary>
    public static void Follow(BaseFormat? format, Action callback, bool follow)
    {
        if (format == null)
            return;
        if (follow)
            format.Register(callback);
        else
            format.Unregister(callback);
    }

    public static void Warn(SceneComponent display) => Log.Warning("EventDisplay::IncorrectFormat:" + display.sceneObject.name, display);

    /// <summary>Whatever the format text or the format component throws stays with the display, never reaching the raiser.</summary>
    public static bool IsFormatFailure(Exception e) => e is not OutOfMemoryException;

    public static CultureInfo culture => CultureInfo.CurrentCulture;
}
