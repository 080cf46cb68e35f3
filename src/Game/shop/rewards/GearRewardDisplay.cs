/*
 * Fills the popup from one gear record. SetData frees the old stat lines, resets the fade, binds
 * the icon and the name phrase, then reads nation and stats from either the weapon or the item.
 * The fade has two starting points: SetData itself when no icon load will follow, or OnIconChanged
 * once the sprite has arrived. OnNameChanged rewrites the name from the bound phrase, and
 * OnDestroy gives both bindings back. FinishClaim touches nothing but the shared popup counter.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The popup of a newly unlocked weapon or item: its name, icon, tier, nation and stat lines, hidden until the icon
/// has loaded. A claim counts the gear popups still to be claimed down.
/// </summary>
public class GearRewardDisplay : PopupDisplay
{
    // the order in which a weapon's base values are listed
    private static readonly EWeaponUpgradeStat[] s_WeaponStatOrder =
    {
        EWeaponUpgradeStat.Damage, EWeaponUpgradeStat.Speed, EWeaponUpgradeStat.Accuracy,
        EWeaponUpgradeStat.Concealment, EWeaponUpgradeStat.Ammo, EWeaponUpgradeStat.Zoom,
    };

    [SerializeField] private AlphaAnimator? m_Animator;
    [SerializeField] private IntEvent? m_ActiveItemPopupCount;
    [SerializeField] private EnumType? m_NationEnum;
    /// <summary>
    /// Indexed by the numeric value of EWeaponUpgradeStat, not by the position in
    /// s_WeaponStatOrder.
    /// </summary>
    [SerializeField] private SpriteContainer? m_WeaponStatsIcons;
    [SerializeField] private SceneObjectPool? m_StatLinePool;
    [SerializeField] private UI m_UI = new();
    [SerializeField] private EnumValues m_Enums = new();
    /// <summary>
    /// Indexed by the numeric value of the gear's item type, so the order of the entries has to
    /// match that enum.
    /// </summary>
    [SerializeField] private ItemStatValues[] m_ItemStats = System.Array.Empty<ItemStatValues>();

    /// <summary>
    /// Kept between calls of SetData, which compares it with the next icon to learn whether a load
    /// will follow.
    /// </summary>
    [NonSerialized] private AssetReferenceValue? m_IconValue;
    [NonSerialized] private PhraseId? m_NamePhrase;

    private Action<ContentHandle<Sprite>>? m_OnIconChanged;
    private Action? m_OnNameChanged;

    /// <summary>
    /// Cached so that the load in SetData and the release in OnDestroy pass the same delegate
    /// instance.
    /// </summary>
    private Action<ContentHandle<Sprite>> iconChanged => m_OnIconChanged ??= OnIconChanged;

    private Action nameChanged => m_OnNameChanged ??= OnNameChanged;

    [Serializable]
    public class UI
    {
        public Text? m_Name;
        public Image? m_ItemIcon;
        public SpriteContainerIndexDisplay? m_Tier;
        public SpriteContainerIndexDisplay? m_Nation;

        public string name
        {
            set
            {
                if (m_Name != null)
                    m_Name.text = value;
            }
        }

        public int tier
        {
            set => m_Tier?.SetIndex(value);
        }

        public int nation
        {
            set => m_Nation?.SetIndex(value);
        }

        public Sprite? icon
        {
            set
            {
                if (m_ItemIcon != null)
                    m_ItemIcon.sprite = value;
            }
        }
    }

    [Serializable]
    public class EnumValues
    {
        /// <summary>The key of an item's nation name in its meta object.</summary>
        public EnumValue m_Nation = new();
    }

    [Serializable]
    public class ItemStatValues
    {
        [SerializeField] public List<StatValue> stats = new();
    }

    [Serializable]
    public class StatValue
    {
        [SerializeField] public Sprite? icon;
        [SerializeField] public EnumValue enumValue = new();
    }

    protected override void OnDestroy()
    {
        m_IconValue?.Release(iconChanged);
        PhraseId.UnassignAndUnregister(ref m_NamePhrase, nameChanged);
    }

    public override void SetData<DataType>(DataType data)
    {
        base.SetData(data);
        if (data is not GearUnlockData gear)
            return;
        // Lines taken for the previous gear go back first; otherwise a reused popup would append
        // the new stats below the old ones.
        m_StatLinePool?.FreeAll();
        m_Animator?.ResetToTarget();

        RewardDisplayData? display = gear.isWeapon ? gear.weaponReward : gear.itemReward;
        if (display == null)
            return;
        // no load will follow for the icon already held, nor for none
        if (display.icon == null || ReferenceEquals(display.icon, m_IconValue))
            m_Animator?.ForwardsAnimationStart();
        // Has to come after the check above: once m_IconValue holds the new icon, that comparison
        // would match for each icon and the fade would start before the sprite is there.
        AssetReferenceValue.AssignAndLoad(ref m_IconValue, display.icon, iconChanged, true);
        PhraseId.AssignAndRegister(ref m_NamePhrase, display.name, nameChanged, true, true);

        string nation = string.Empty;
        if (gear.isWeapon)
        {
            // The null-forgiving mark holds because display was read from gear.weaponReward for a
            // weapon, and a null display has already returned.
            var weapon = gear.weaponReward!.weapon;
            nation = weapon?.m_Nation ?? string.Empty;
            var values = weapon?.m_BaseValues?.m_Data;
            if (values != null)
            {
                foreach (var stat in s_WeaponStatOrder)
                {
                    // The enum value is the position in the weapon's value array. With four
                    // values, a stat numbered 5 is skipped and the loop goes on, as a later stat
                    // in the display order may have a smaller number.
                    int index = (int)stat;
                    if (index >= values.Length)
                        continue;
                    var icon = m_WeaponStatsIcons != null && index < m_WeaponStatsIcons.length ? m_WeaponStatsIcons[index] : null;
                    AddLine(values[index].ToString(CultureInfo.CurrentCulture), icon);
                }
            }
        }
        else if (gear.isItem && display.item is { } item)
        {
            // A missing nation, or one stored as another kind of value, fails the cast and becomes
            // an empty name.
            nation = (item.Get(m_Enums.m_Nation) as StringValue)?.value ?? string.Empty;
            int type = (int)gear.itemType;
            // An item type without a configured stat list gets no lines, but its nation and tier
            // are still shown.
            if (type >= 0 && type < m_ItemStats.Length && m_ItemStats[type] != null)
            {
                foreach (var stat in m_ItemStats[type].stats)
                    AddLine(StatText(item, stat.enumValue), stat.icon);
            }
        }

        // The display takes an index, so the nation name is looked up in the enum; without an enum
        // assigned it receives -1.
        m_UI.nation = m_NationEnum != null ? m_NationEnum.IndexOf(nation, true) : -1;
        m_UI.tier = display.tier;
        // Comes last, when the stat lines have been taken from the pool, so the container is sized
        // for the full list.
        m_StatLinePool?.ResizeContainerHeight();
    }

    // a stat the item's data lacks (or holds as another kind) shows empty rather than ending the frame
    private string StatText(MetaObject item, EnumValue key)
    {
        // Whole and fractional values are separate types and need a case each. The text follows
        // the player's culture: 1.5 reads "1,5" where the comma is the decimal sign.
        switch (item.Get(key))
        {
            case IntValue whole:
                return whole.value.ToString(CultureInfo.CurrentCulture);
            case FloatValue number:
                return number.value.ToString(CultureInfo.CurrentCulture);
            default:
                Log.Warning($"GearRewardDisplay::SetData the item {item.name} has no number for a stat line", this);
                return string.Empty;
        }
    }

    private void AddLine(string text, Sprite? icon)
    {
        // Without a pool the whole chain yields null and the stat is dropped; a null icon is
        // passed on and clears the sprite a reused line may still carry.
        var line = m_StatLinePool?.GetObject().GetComponent<SingleRewardDisplay>();
        line?.SetRewardDisplay(text, icon);
    }

    private void OnIconChanged(ContentHandle<Sprite> handle)
    {
        // The sprite is set before the fade starts, so the popup never fades in with the previous
        // picture.
        m_UI.icon = handle.Result;
        m_Animator?.ForwardsAnimationStart();
    }

    private void OnNameChanged() => m_UI.name = m_NamePhrase?.phrase ?? string.Empty;

    public override void FinishClaim()
    {
        // Each call takes one off, from 3 to 2 for instance, so it must run once per popup for the
        // count to stay right.
        if (m_ActiveItemPopupCount != null)
            m_ActiveItemPopupCount.value -= 1;
    }
}
