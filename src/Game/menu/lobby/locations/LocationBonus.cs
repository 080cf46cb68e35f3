/*
 * Decides whether a location's bonus badge is shown and which of its layouts is filled in. Awake
 * hooks one delegate to the channels for the bonus location, the selected location and the two
 * bonus values, so a change in one of them runs the whole of Refresh again. Refresh compares names
 * first, then picks an EState from the XP and gold fractions, switches the matching layout object
 * on and writes its texts. OnDestroy unhooks the same delegate and releases the icon.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Game.Utils;
using Fennick.UI.MainMenu;
using SOEvents;

namespace Fennick.Location;

/// <summary>The bonus badge of a location: shown while it is the bonus location, in the layout the two bonuses call for.</summary>
public class LocationBonus : SceneComponent
{
    /// <summary>
    /// The numbers index m_StateObjects, so the array must keep this order.
    /// </summary>
    public enum EState
    {
        SingleBonus = 0,
        BonusesEqual = 1,
        BonusesDifferent = 2,
    }

    /// <summary>
    /// A bonus at or below this fraction counts as absent, and two bonuses closer together than
    /// this count as equal.
    /// </summary>
    public static float s_Epsilon = 1e-5f;
    /// <summary>
    /// F0 drops the decimals: a fraction of 0.25 is multiplied by 100 in Format and reads "+25%".
    /// </summary>
    public static string s_Format = "+{0:F0}%";

    [SerializeField] private StringEvent? m_CurrentBonusLocation;
    [SerializeField] private CustomConfigAssetEvent? m_SelectedLocationType;
    [SerializeField] private LocationType? m_LocationType;
    [SerializeField] private FloatEvent? m_XpBonus;
    [SerializeField] private FloatEvent? m_GoldBonus;
    [SerializeField] private GoEnablerAlpha? m_LocationBonusObject;
    [SerializeField] private SceneObject?[] m_StateObjects = System.Array.Empty<SceneObject?>();
    [SerializeField] private Sprite? m_GoldSprite;
    [SerializeField] private Sprite? m_XpSprite;
    // content cannot hold a sprite: the single-bonus icons are named by their content keys
    [SerializeField] private AssetReference<Sprite>? m_GoldSpriteKey;
    [SerializeField] private AssetReference<Sprite>? m_XpSpriteKey;
    [SerializeField] private Image? m_SingleIcon;
    [SerializeField] private Text? m_SingleBonus;
    [SerializeField] private Text? m_EqualBonus;
    [SerializeField] private Text? m_BonusXp;
    [SerializeField] private Text? m_BonusGold;

    [NonSerialized] private KeyedIcon? m_Icon;
    [NonSerialized] private Action? m_OnChange;

    /// <summary>
    /// Null while the badge is hidden, otherwise the layout that the last Refresh chose.
    /// </summary>
    internal EState? shownState { get; private set; }

    protected override void Awake()
    {
        m_Icon = new KeyedIcon(() => m_SingleIcon);
        m_OnChange ??= Refresh;
        m_CurrentBonusLocation?.Register(m_OnChange);
        m_SelectedLocationType?.Register(m_OnChange);
        m_XpBonus?.Register(m_OnChange);
        m_GoldBonus?.Register(m_OnChange);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (m_OnChange != null)
        {
            m_CurrentBonusLocation?.Unregister(m_OnChange);
            m_SelectedLocationType?.Unregister(m_OnChange);
            m_XpBonus?.Unregister(m_OnChange);
            m_GoldBonus?.Unregister(m_OnChange);
        }
        m_Icon?.Release();
    }

    public void Refresh()
    {
        // A location set on the component wins over the selected one. A selected asset that is not
        // a LocationType gives null, which hides the badge.
        var location = m_LocationType != null ? m_LocationType : m_SelectedLocationType?.value as LocationType;
        bool bonus = location != null && m_CurrentBonusLocation != null && string.Equals(location.name, m_CurrentBonusLocation.value, StringComparison.Ordinal);
        m_LocationBonusObject?.SetActive(bonus);
        if (!bonus)
        {
            shownState = null;
            return;
        }
        float x = m_XpBonus?.value ?? 0f;
        float g = m_GoldBonus?.value ?? 0f;
        EState state;
        bool xpSingle = false;
        // XP 0.5 with gold 0.5 gives BonusesEqual, 0.5 with 0.25 gives BonusesDifferent, and 0.5
        // with 0 gives SingleBonus showing XP.
        if (x > s_Epsilon && g > s_Epsilon)
            state = System.Math.Abs(x - g) < s_Epsilon ? EState.BonusesEqual : EState.BonusesDifferent;
        else
        {
            state = EState.SingleBonus;
            // With neither bonus above the epsilon this stays false, so the badge shows the gold
            // icon with "+0%".
            xpSingle = x > s_Epsilon;
        }
        // The layouts are all switched off first, so the one from the previous state cannot stay
        // on beside the new one.
        foreach (var target in m_StateObjects)
            target?.SetActive(false);
        // An array too short for the state leaves no layout active instead of throwing.
        if ((int)state < m_StateObjects.Length)
            m_StateObjects[(int)state]?.SetActive(true);
        switch (state)
        {
            case EState.BonusesDifferent:
                Write(m_BonusXp, x);
                Write(m_BonusGold, g);
                break;
            case EState.BonusesEqual:
                // The two values differ by less than the epsilon here, so one text stands for
                // both.
                Write(m_EqualBonus, g);
                break;
            default:
                m_Icon?.Show(xpSingle ? m_XpSprite : m_GoldSprite, xpSingle ? m_XpSpriteKey : m_GoldSpriteKey);
                Write(m_SingleBonus, xpSingle ? x : g);
                break;
        }
        shownState = state;
    }

    // the player reads the percentage: the current culture's digits
    internal static string Format(float fraction) => string.Format(CultureInfo.CurrentCulture, s_Format, fraction * 100f);

    private static void Write(Text? field, float fraction)
    {
        if (field != null)
            field.text = Format(fraction);
    }
}
