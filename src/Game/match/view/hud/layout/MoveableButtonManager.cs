/*
 * Works on m_Buttons, each paired with a default that also supplies its storage key. Initialize
 * waits until the safe area is ready, measures the layout and places each button from its stored
 * text or its default. Save turns the current places back into fractions of that measured size, so
 * it needs Initialize to have run. ResetToDefault deletes the stored texts and, once initialized,
 * moves the buttons at once, or at the next OnEnable when the object is inactive.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// Places the movable buttons of a layout at their defaults inside the safe area or where the player left them
/// (stored settings), saves and resets them. Stored positions are fractions of the layout's rectangle.
/// </summary>
public class MoveableButtonManager : SceneComponent
{
    public const string l_ButtonKey = "moveable_button";
    private const char k_Separator = '|';

    [Serializable]
    public class MoveableButtonPosition
    {
        public SceneObject m_Button;
        public MoveableButtonPositionData m_Default;
        public bool m_HasAnimation;
    }

    [SerializeField] private BoolEvent m_UsesCustomLayout;
    [SerializeField] private MoveableButtonPosition[] m_Buttons = Array.Empty<MoveableButtonPosition>();
    [SerializeField] private BoolEvent m_SafeAreaInitialized;
    [SerializeField] private SafeAreaSave m_SafeAreaSafe;

    [NonSerialized] private Vector2 m_ScreenSize;
    [NonSerialized] private bool m_Initialized;
    /// <summary>
    /// Set when a reset still has to move the buttons; PlaceAllDefaults clears it.
    /// </summary>
    [NonSerialized] private bool m_SetDefault;
    [NonSerialized] private Action? m_Initialize;

    internal bool initialized => m_Initialized;

    internal bool defaultPending => m_SetDefault;

    protected override void Start()
    {
        // Registered before the direct call, so Initialize does its work now if the safe area is
        // ready and otherwise when its event fires.
        m_SafeAreaInitialized?.Register(initialize);
        if (!m_Initialized)
            Initialize();
    }

    protected override void OnDestroy() => m_SafeAreaInitialized?.Unregister(initialize);

    protected override void OnEnable()
    {
        if (m_SetDefault)
            PlaceAllDefaults();
    }

    public void Initialize()
    {
        // Leaves m_Initialized false, so a later event can try again.
        if (m_SafeAreaInitialized == null || !m_SafeAreaInitialized.value)
            return;
        var scale = transform.localScale;
        var size = transform is RectTransform rect ? rect.rect.size : Vector2.Zero;
        m_ScreenSize = new Vector2(size.X * scale.X, size.Y * scale.Y);
        bool custom = m_UsesCustomLayout != null && m_UsesCustomLayout.value;
        foreach (var entry in m_Buttons)
        {
            if (entry?.m_Button == null || entry.m_Default == null)
                continue;
            string text = StoredSettings.GetString(KeyOf(entry), string.Empty) ?? string.Empty;
            // With the custom layout off the default is used even when a place is stored; the
            // stored text is kept for later.
            if (!custom || text.Length == 0)
                PlaceDefault(entry);
            else if (TryParse(text, out float x, out float y, out int index))
                Place(entry, new Vector3(x * m_ScreenSize.X, y * m_ScreenSize.Y, 0f), index);
            else
            {
                Log.Error($"{nameof(MoveableButtonManager)}::{nameof(Initialize)} the stored place \"{text}\" of {entry.m_Default.name} is not x|y|order; its default is used", this);
                PlaceDefault(entry);
            }
            // Comes after the placing, so the animator is initialized with the button at its new
            // position.
            if (entry.m_HasAnimation)
                entry.m_Button.GetComponent<PositionAnimator>()?.Initialize();
        }
        m_Initialized = true;
    }

    public void Save()
    {
        // Written as a negated comparison so that NaN is refused as well as zero; dividing by
        // either would store an unusable place.
        if (!(m_ScreenSize.X > 0f) || !(m_ScreenSize.Y > 0f))
        {
            Log.Error($"{nameof(MoveableButtonManager)}::{nameof(Save)} the layout has no size yet; nothing is stored", this);
            return;
        }
        foreach (var entry in m_Buttons)
        {
            if (entry?.m_Button == null || entry.m_Default == null)
                continue;
            // On a layout 2000 wide an X of 500 is stored as 0.25, and Initialize turns it back
            // into 500; the "R" format lets the float be read back unchanged.
            var position = entry.m_Button.transform.position;
            // invariant, so a later change of the device language reads the same place
            string text = string.Concat(
                (position.X / m_ScreenSize.X).ToString("R", CultureInfo.InvariantCulture), "|",
                (position.Y / m_ScreenSize.Y).ToString("R", CultureInfo.InvariantCulture), "|",
                entry.m_Button.transform.GetSiblingIndex().ToString(CultureInfo.InvariantCulture));
            StoredSettings.SetString(KeyOf(entry), text);
        }
        StoredSettings.Save();
    }

    public void ResetToDefault()
    {
        foreach (var entry in m_Buttons)
        {
            if (entry?.m_Default != null)
                StoredSettings.DeleteKey(KeyOf(entry));
        }
        StoredSettings.Save();
        // Before Initialize there is nothing to move: it will find the texts gone and place the
        // defaults itself.
        if (m_Initialized)
            m_SetDefault = true;
        if (isActiveAndEnabled && m_SetDefault)
            PlaceAllDefaults();
    }

    public void CustomLayoutUsageToggle(bool bCustom)
    {
        if (m_UsesCustomLayout != null)
            m_UsesCustomLayout.value = bCustom;
    }

    /// <summary>
    /// Reads "x|y|order": invariant first, then the current culture (texts stored before positions were written
    /// invariantly), never with group separators, so "0,5" is a half where the comma is decimal and nothing else.
    /// </summary>
    public static bool TryParse(string text, out float x, out float y, out int index)
    {
        // Set first because a failing part ends the chain early; on false the values may be partly
        // filled and must not be used.
        x = y = 0f;
        index = 0;
        string[] parts = text.Split(k_Separator);
        return parts.Length == 3
            && TryNumber(parts[0], out x) && TryNumber(parts[1], out y)
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0;
    }

    private static bool TryNumber(string text, out float value)
    {
        const NumberStyles style = NumberStyles.Float;
        bool read = float.TryParse(text, style, CultureInfo.InvariantCulture, out value)
            || float.TryParse(text, style, CultureInfo.CurrentCulture, out value);
        // Texts such as "NaN" or "Infinity" do parse, and would end up as a button position.
        return read && float.IsFinite(value);
    }

    private void PlaceAllDefaults()
    {
        foreach (var entry in m_Buttons)
        {
            if (entry?.m_Button != null && entry.m_Default != null)
                PlaceDefault(entry);
        }
        m_SetDefault = false;
    }

    private void PlaceDefault(MoveableButtonPosition entry)
    {
        Vector2 size = Vector2.Zero, corner = Vector2.Zero;
        if (m_SafeAreaSafe != null)
        {
            m_SafeAreaSafe.CalculateAnchors();
            size = m_SafeAreaSafe.GetSafeAreaSize();
            corner = m_SafeAreaSafe.GetSafeAreaAnchorMinScreen();
        }
        // Defaults are fractions of the safe area, not of the layout: 0.5 with a size of 1800 and
        // a corner at 60 gives 960.
        var relative = entry.m_Default.relativePosition;
        Place(entry, new Vector3(relative.X * size.X + corner.X, relative.Y * size.Y + corner.Y, 0f), entry.m_Default.siblingIndex);
    }

    private static void Place(MoveableButtonPosition entry, Vector3 position, int siblingIndex)
    {
        entry.m_Button.transform.position = position;
        entry.m_Button.transform.SetSiblingIndex(siblingIndex);
    }

    /// <summary>
    /// The default's name is part of the key, so renaming it loses the stored place, and two equal
    /// names share one.
    /// </summary>
    private static string KeyOf(MoveableButtonPosition entry) => l_ButtonKey + entry.m_Default.name;

    private Action initialize => m_Initialize ??= Initialize;
}
