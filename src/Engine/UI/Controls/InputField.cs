/*
 * Turns the player's input into a filtered string and shows it. A left click focuses the field
 * through ActivateInputField; while it is focused, Update reads the frame's typed characters,
 * builds a candidate string and stores it if it differs from the current text. Typing and code
 * that sets the text both go through Append and Validate one character at a time, so the same
 * limit and content rules apply to both. Editing ends in DeactivateInputField, reached by Escape,
 * by submitting, by losing the selection or by becoming non-interactable, and the focus flag keeps
 * one edit from ending twice.
 */
using System.Text;

namespace Engine.UI;

/// <summary>
/// A one- or more-line text the player types into once it is clicked. What is typed is filtered by the content type and
/// the character limit; Return submits a single-line field. The text the player wrote is always shown plain: the
/// field's text display never reads colour markup.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Autocorrected and Password accept the same characters as Standard; Password and Pin are the
    /// two shown masked.
    /// </summary>
    public enum ContentType
    {
        Standard = 0,
        Autocorrected = 1,
        IntegerNumber = 2,
        DecimalNumber = 3,
        Alphanumeric = 4,
        Name = 5,
        EmailAddress = 6,
        Password = 7,
        Pin = 8,
    }

    public enum LineType
    {
        SingleLine = 0,
        MultiLineSubmit = 1,
        MultiLineNewline = 2,
    }

    public const char MaskCharacter = '*';

    [SerializeField] private Text? m_TextComponent;
    [SerializeField] private Graphic? m_Placeholder;
    [SerializeField] private string m_Text = "";
    [SerializeField] private int m_CharacterLimit;
    [SerializeField] private ContentType m_ContentType = ContentType.Standard;
    [SerializeField] private LineType m_LineType = LineType.SingleLine;
    [SerializeField] private bool m_ReadOnly;
    [SerializeField] private ResponseList<string> m_OnValueChanged = new();
    [SerializeField] private ResponseList<string> m_OnEndEdit = new();
    [SerializeField] private ResponseList<string> m_OnSubmit = new();

    /// <summary>
    /// True from activation until editing ends. It is separate from the event system's selection:
    /// Escape clears it without deselecting the object.
    /// </summary>
    private bool m_Focused;

    public Text? textComponent
    {
        get => m_TextComponent;
        set
        {
            m_TextComponent = value;
            // Redrawn at once, so a newly assigned component shows the current text or its mask.
            UpdateDisplay();
        }
    }

    public Graphic? placeholder
    {
        get => m_Placeholder;
        set
        {
            m_Placeholder = value;
            UpdateDisplay();
        }
    }

    /// <summary>Setting it filters the text like typing would and runs the value-changed list on a change.</summary>
    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    /// <summary>The most characters the text may have; 0 for no limit.</summary>
    public int characterLimit
    {
        get => m_CharacterLimit;
        set
        {
            // A negative limit becomes 0, which means none. The stored text is then filtered
            // again, so lowering the limit to 3 cuts "hello" to "hel" and runs the value-changed
            // list.
            m_CharacterLimit = Math.Max(0, value);
            SetText(m_Text, true);
        }
    }

    public ContentType contentType
    {
        get => m_ContentType;
        set
        {
            m_ContentType = value;
            // Filters what is already there: switching to Pin turns "a1b2" into "12".
            SetText(m_Text, true);
        }
    }

    public LineType lineType
    {
        get => m_LineType;
        set => m_LineType = value;
    }

    /// <summary>
    /// Blocks typing and deleting only. Code can still set the text, and the field can still be
    /// focused and submitted.
    /// </summary>
    public bool readOnly
    {
        get => m_ReadOnly;
        set => m_ReadOnly = value;
    }

    public bool multiLine => m_LineType != LineType.SingleLine;

    public bool isFocused => m_Focused;

    public ResponseList<string> onValueChanged
    {
        get => m_OnValueChanged;
        // Null becomes an empty list, so the Invoke calls need no null check.
        set => m_OnValueChanged = value ?? new ResponseList<string>();
    }

    /// <summary>Runs when editing ends: submitted, cancelled or the field lost the selection.</summary>
    public ResponseList<string> onEndEdit
    {
        get => m_OnEndEdit;
        set => m_OnEndEdit = value ?? new ResponseList<string>();
    }

    /// <summary>Runs when the player submits with Return.</summary>
    public ResponseList<string> onSubmit
    {
        get => m_OnSubmit;
        set => m_OnSubmit = value ?? new ResponseList<string>();
    }

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    /// <summary>Starts editing: typed characters go into the field.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        m_Focused = true;
        // After Escape the object may still be selected; a new click then only has to restore the
        // focus flag.
        if (EventSystem.current.currentSelectedObject != sceneObject)
        {
            EventSystem.current.SetSelectedObject(sceneObject);
        }
    }

    /// <summary>Ends editing and runs the end-edit list.</summary>
    public void DeactivateInputField()
    {
        if (!m_Focused)
        {
            return;
        }
        // Cleared before the list runs, so a listener that deselects the field or calls this again
        // meets the early return above and causes no second end-edit.
        m_Focused = false;
        m_OnEndEdit.Invoke(m_Text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
        {
            ActivateInputField();
        }
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected override void Update()
    {
        base.Update();
        if (!m_Focused)
        {
            return;
        }
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Escape keeps the text typed so far; characters arriving in this same frame are not
            // read.
            DeactivateInputField();
            return;
        }
        var submit = (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && m_LineType != LineType.MultiLineNewline;
        if (!m_ReadOnly)
        {
            var typed = Input.inputString;
            // Edits collect here, so a frame with several characters runs the value-changed list
            // at most once, and not at all when they cancel out, such as an accepted "a" followed
            // by a backspace.
            var changed = m_Text;
            foreach (var r in typed.EnumerateRunes())
            {
                if (r.Value == '\b')
                {
                    changed = RemoveLast(changed);
                }
                else if (r.Value is '\n' or '\r')
                {
                    if (m_LineType == LineType.MultiLineNewline)
                    {
                        changed = Append(changed, '\n');
                    }
                }
                else
                {
                    changed = Append(changed, r);
                }
            }
            // Covers a key press that arrives without a '\b' in the typed text. The second test
            // keeps one press from deleting twice.
            if (Input.GetKeyDown(KeyCode.Backspace) && !typed.Contains('\b'))
            {
                changed = RemoveLast(changed);
            }
            // The same fallback for Return: a break already handled in the loop is not added
            // again.
            if (Input.GetKeyDown(KeyCode.Return) && m_LineType == LineType.MultiLineNewline && !typed.Contains('\n') && !typed.Contains('\r'))
            {
                changed = Append(changed, '\n');
            }
            if (changed != m_Text)
            {
                m_Text = changed;
                UpdateDisplay();
                m_OnValueChanged.Invoke(m_Text);
            }
        }
        if (submit)
        {
            // Runs after the typed characters are stored, so those arriving in the same frame as
            // Return are part of the submitted text. The submit list runs before the end-edit
            // list.
            m_OnSubmit.Invoke(m_Text);
            DeactivateInputField();
            // A listener may have moved the selection to another object by now, so it is cleared
            // only if it is still on this field.
            if (EventSystem.current.currentSelectedObject == sceneObject)
            {
                EventSystem.current.SetSelectedObject(null);
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected override void OnDisable()
    {
        // Set directly and not through DeactivateInputField: disabling the field does not run the
        // end-edit list, and a later deselect finds nothing to end.
        m_Focused = false;
        base.OnDisable();
    }

    private void SetText(string? input, bool notify)
    {
        // Rebuilt from empty because Validate judges each character by the text before it. Null
        // counts as empty.
        var filtered = "";
        foreach (var r in (input ?? "").EnumerateRunes())
        {
            filtered = Append(filtered, r);
        }
        if (filtered == m_Text)
        {
            // The same string can still need a redraw: going from Standard to Password keeps the
            // text but must mask it.
            UpdateDisplay();
            return;
        }
        m_Text = filtered;
        UpdateDisplay();
        if (notify)
        {
            m_OnValueChanged.Invoke(m_Text);
        }
    }

    private string Append(string current, char c)
    {
        // The limit counts UTF-16 units, not visible characters.
        if (m_CharacterLimit > 0 && current.Length >= m_CharacterLimit)
        {
            return current;
        }
        // Validate may replace the character, so its result is added and not c.
        var accepted = Validate(current, c);
        return accepted == '\0' ? current : current + accepted;
    }

    // a character outside the basic plane takes two UTF-16 units: it goes in whole or not at all, never half
    private string Append(string current, Rune r)
    {
        if (r.IsBmp)
        {
            return Append(current, (char)r.Value);
        }
        // With a limit of 5 and 4 units used, the pair would make 6 and is refused.
        if (m_CharacterLimit > 0 && current.Length + 2 > m_CharacterLimit)
        {
            return current;
        }
        Span<char> pair = stackalloc char[2];
        r.EncodeToUtf16(pair);
        // Validate sees only the first half and its answer serves as yes or no; the pair is added
        // unchanged. Of the built-in types, those that reach the default case accept it.
        return Validate(current, pair[0]) == '\0' ? current : current + pair[0] + pair[1];
    }

    private static string RemoveLast(string s)
    {
        if (s.Length == 0)
        {
            return s;
        }
        // Takes both halves of a surrogate pair, so a letter followed by such a pair goes from
        // length 3 to 1 and no lone half stays behind.
        var cut = s.Length >= 2 && char.IsLowSurrogate(s[^1]) && char.IsHighSurrogate(s[^2]) ? 2 : 1;
        return s[..^cut];
    }

    /// <summary>The character to add at the end of <paramref name="text"/>, or '\0' to refuse it.</summary>
    protected virtual char Validate(string text, char c)
    {
        // Must come before the control-character test, which would refuse a line break in every
        // mode.
        if (c == '\n')
        {
            return m_LineType == LineType.MultiLineNewline ? c : '\0';
        }
        if (char.IsControl(c))
        {
            return '\0';
        }
        switch (m_ContentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && text.Length == 0) ? c : '\0';
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c) || (c == '-' && text.Length == 0))
                {
                    return c;
                }
                // A comma is stored as a point and a second separator is refused, so "1,5,2"
                // becomes "1.52".
                return (c == '.' || c == ',') && !text.Contains('.') ? '.' : '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case ContentType.Pin:
                return char.IsAsciiDigit(c) ? c : '\0';
            case ContentType.Name:
                if (char.IsLetter(c))
                {
                    // Capitalises the first letter of each word and lowers the rest. With the
                    // space rule below, "john  SMITH" typed with two spaces becomes "John Smith".
                    return text.Length == 0 || text[^1] == ' ' ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                }
                if (c == ' ')
                {
                    return text.Length > 0 && text[^1] != ' ' && text[^1] != '\'' ? c : '\0';
                }
                return c == '\'' && text.Length > 0 && text[^1] != ' ' && !text.Contains('\'') ? c : '\0';
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~".Contains(c))
                {
                    return c;
                }
                if (c == '@')
                {
                    return text.Length > 0 && !text.Contains('@') ? c : '\0';
                }
                // A dot may not come first or follow another dot or the '@', so "a..b@.c" becomes
                // "a.b@c".
                return c == '.' && text.Length > 0 && text[^1] != '.' && text[^1] != '@' ? c : '\0';
            default:
                return c;
        }
    }

    private void UpdateDisplay()
    {
        if (m_TextComponent is not null && m_TextComponent)
        {
            m_TextComponent.supportRichText = false;
            // One mask character per UTF-16 unit, so a character stored as a surrogate pair shows
            // as two.
            m_TextComponent.text = m_ContentType is ContentType.Password or ContentType.Pin ? new string(MaskCharacter, m_Text.Length) : m_Text;
        }
        if (m_Placeholder is not null && m_Placeholder)
        {
            m_Placeholder.enabled = m_Text.Length == 0;
        }
    }
}
