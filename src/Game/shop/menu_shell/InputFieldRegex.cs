/*
 * Filters an input field through a configured pattern. Start compiles the pattern and subscribes
 * OnValueChanged only when the field exists and the pattern is present and valid; otherwise the
 * text is left alone.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Fennick.Configs;

namespace Fennick.MainMenu;

/// <summary>Removes what the pattern matches from the text field on this object as the player types.</summary>
public class InputFieldRegex : SceneComponent
{
    // player text against a pattern of our content: bounded, so no input can stall a frame
    private static readonly TimeSpan s_MatchTimeout = TimeSpan.FromMilliseconds(50);

    [SerializeField] private StringVariable? m_RegexFormat;
    private InputField? m_InputField;
    private Regex? m_Regex;

    protected override void Start()
    {
        m_InputField = GetComponent<InputField>();
        if (m_InputField == null || m_RegexFormat == null || string.IsNullOrEmpty(m_RegexFormat.m_Value))
            return;
        try
        {
            // A malformed pattern throws an ArgumentException here, before the listener is added.
            m_Regex = new Regex(m_RegexFormat.m_Value, RegexOptions.CultureInvariant, s_MatchTimeout);
        }
        catch (ArgumentException e)
        {
            Log.Error($"InputFieldRegex::Start the pattern '{m_RegexFormat.m_Value}' is not valid: {e.Message}", this);
            return;
        }
        m_InputField.onValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy() => m_InputField?.onValueChanged.RemoveListener(OnValueChanged);

    private void OnValueChanged(string text)
    {
        if (m_InputField == null || m_Regex == null)
            return;
        string filtered;
        try
        {
            filtered = m_Regex.Replace(text, string.Empty);
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Error("InputFieldRegex::OnValueChanged the pattern took too long; the text is left as typed", this);
            return;
        }
        // Assigning only on a difference lets the filtering settle if the assignment raises the
        // event again. With the pattern "ab", "aabb" becomes "ab", a second pass makes it empty,
        // and a third finds nothing to remove.
        if (!string.Equals(filtered, text, StringComparison.Ordinal))
            m_InputField.text = filtered;
    }
}
