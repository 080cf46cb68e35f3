/*
 * Turns equipment ids held in channels into looping animations on a skeleton. Awake fetches the
 * graphic and runs Initialize, which starts the idle loop, registers one callback per channel and
 * calls UpdateSkin to build the whole look. Later an armour, helmet or weapon change updates its
 * own track, while a camouflage change redoes the skin and the equipment tracks, because the
 * strength in m_CamoStrength shapes the helmet name and the cloak. ReplaceEquipment swaps the
 * channels, and StopListening must run before the swap.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Utils.AssetLoading;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Dresses a lobby character's skeleton in its equipment: every equipped item is a looping animation on a track of its
/// own, and the camouflage picks the skin and the cloak. A name the skeleton lacks leaves its track or skin as it was.
/// </summary>
public class EquipmentAnimationPlayer : SceneComponent, IEquipmentReplacer
{
    public enum TrackIndex
    {
        Dummy = 0,
        Idle = 1,
        Armor = 2,
        Helmet = 3,
        Weapon = 4,
        Camo = 5,
    }

    /// <summary>The keys of an item's entry: its animation name, and a camouflage's location type and strength.</summary>
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Address = new();
        public EnumValue m_CamoType = new();
        public EnumValue m_CamoStrength = new();
    }

    private const string k_Idle = "Idle";
    private const float k_RemoveMix = 0.25f;
    /// <summary>
    /// Positions in the equipment container, which differ from the tracks: the weapon is element 0
    /// but plays on track 4.
    /// </summary>
    private const int k_Weapon = 0;
    private const int k_Helmet = 1;
    private const int k_Armor = 2;

    // by camouflage strength: none, camouflage, ghillie
    private static readonly string[] s_AnimationPostfixes = { string.Empty, string.Empty, "_Ghillie" };
    /// <summary>
    /// Indexed by the same strength as s_AnimationPostfixes, and UpdateSkin checks the strength
    /// against this table's length only, so the two must stay equally long.
    /// </summary>
    private static readonly string[] s_CloakAnimationNames = { string.Empty, "CAMO", "GHILLIE" };

    // by camouflage type (the location type's number)
    private static readonly string[] s_LocationSkins = { "URBAN", "FOREST", "DESERT", "SNOW", "UNIVERSAL" };
    private static readonly string s_DefaultSkin = "Skin_1";

    [SerializeField] private StringEventContainer? m_EquipmentContainer;
    [SerializeField] private StringEvent? m_Camo;

    /// <summary>Item entries by track: 2 armour, 3 helmets, 4 weapons, 5 camouflages.</summary>
    [SerializeField] private MetaObjectContainer?[] m_ItemsData = System.Array.Empty<MetaObjectContainer?>();

    [SerializeField] private EnumValues m_Enums = new();

    [NonSerialized] private SkeletonGraphic? m_Graphic;
    [NonSerialized] private int m_CamoStrength;
    [NonSerialized] private bool m_Awake;
    /// <summary>
    /// The channels the callbacks were registered on, kept apart from the container so that
    /// StopListening reaches them whatever the container holds by then.
    /// </summary>
    [NonSerialized] private StringEvent? m_ListenedArmor;
    [NonSerialized] private StringEvent? m_ListenedWeapon;
    [NonSerialized] private StringEvent? m_ListenedHelmet;
    [NonSerialized] private StringEvent? m_ListenedCamo;
    [NonSerialized] private Action? m_UpdateArmor;
    [NonSerialized] private Action? m_UpdateHelmet;
    [NonSerialized] private Action? m_UpdateWeapon;
    [NonSerialized] private Action? m_UpdateSkin;

    public int camoStrength => m_CamoStrength;

    protected override void Awake()
    {
        m_Graphic = GetComponent<SkeletonGraphic>();
        m_Awake = true;
        Initialize();
    }

    protected override void OnDestroy() => StopListening();

    public void ReplaceEquipment(StringEventContainer container, StringEvent camo)
    {
        if (!m_Awake)
        {
            // the wake uses these
            m_EquipmentContainer = container;
            m_Camo = camo;
            return;
        }
        StopListening();
        m_EquipmentContainer = container;
        m_Camo = camo;
        Initialize();
    }

    private void Initialize()
    {
        if (m_Graphic?.animationState is { } state && m_Graphic.skeletonData!.FindAnimation(k_Idle) != null)
            state.SetAnimation((int)TrackIndex.Idle, k_Idle, true);
        m_ListenedArmor = Listen(k_Armor, m_UpdateArmor ??= UpdateArmor);
        m_ListenedWeapon = Listen(k_Weapon, m_UpdateWeapon ??= UpdateWeapon);
        m_ListenedHelmet = Listen(k_Helmet, m_UpdateHelmet ??= UpdateHelmet);
        m_ListenedCamo = m_Camo;
        m_Camo?.Register(m_UpdateSkin ??= UpdateSkin);
        // This one call is enough, since it refreshes armour, helmet, weapon and cloak as well.
        UpdateSkin();
    }

    private StringEvent? Listen(int element, Action callback)
    {
        var channel = Element(element);
        channel?.Register(callback);
        return channel;
    }

    private void StopListening()
    {
        // The callback fields are null until Initialize has run, so a component destroyed before
        // its wake unregisters nothing.
        if (m_UpdateArmor != null)
            m_ListenedArmor?.Unregister(m_UpdateArmor);
        if (m_UpdateWeapon != null)
            m_ListenedWeapon?.Unregister(m_UpdateWeapon);
        if (m_UpdateHelmet != null)
            m_ListenedHelmet?.Unregister(m_UpdateHelmet);
        if (m_UpdateSkin != null)
            m_ListenedCamo?.Unregister(m_UpdateSkin);
        m_ListenedArmor = m_ListenedWeapon = m_ListenedHelmet = m_ListenedCamo = null;
    }

    /// <summary>Skin and strength from the camouflage, then every equipment track again, posed at once.</summary>
    public void UpdateSkin()
    {
        string skin = s_DefaultSkin;
        // Reset first, so an empty, unknown or out-of-range camouflage ends with the default skin
        // and strength 0. Only this method writes the strength and it keeps it within 0 to 2,
        // which lets UpdateHelmet and UpdateCloak index their tables without a check.
        m_CamoStrength = 0;
        var entry = Entry(TrackIndex.Camo, m_Camo?.value);
        if (entry != null)
        {
            int type = ReadInt(entry, m_Enums.m_CamoType, 0);
            int strength = ReadInt(entry, m_Enums.m_CamoStrength, 0);
            // Type 3 with strength 2 gives skin SNOW, cloak GHILLIE and the helmet postfix
            // _Ghillie; type 5 is past the five skins and falls back to Skin_1 with no cloak. A
            // key without an int reads as 0, so a missing type means URBAN.
            if (type < 0 || type >= s_LocationSkins.Length || strength < 0 || strength >= s_CloakAnimationNames.Length)
            {
                Log.Warning($"EquipmentAnimationPlayer::UpdateSkin camouflage {entry.name} has type {type} and strength {strength}, outside the tables; it is shown as none", this);
            }
            else
            {
                m_CamoStrength = strength;
                skin = s_LocationSkins[type];
            }
        }
        if (m_Graphic?.skeleton is not { } skeleton)
            return;
        skeleton.SetSkin(skin);
        UpdateArmor();
        UpdateHelmet();
        UpdateWeapon();
        UpdateCloak();
        m_Graphic.ApplyPose();
    }

    private void UpdateArmor()
    {
        string name = AnimationName(k_Armor, TrackIndex.Armor).Replace(' ', '_');
        SetOrEmpty(TrackIndex.Armor, name);
    }

    private void UpdateHelmet()
    {
        string name = AnimationName(k_Helmet, TrackIndex.Helmet).Replace(' ', '_');
        // With strength 2, an id "Steel Cap" without an address becomes Steel_Cap_Ghillie. An
        // empty name is passed on without the postfix, since _Ghillie alone would no longer read
        // as empty and the track would not be cleared.
        SetOrEmpty(TrackIndex.Helmet, name.Length == 0 ? name : name + s_AnimationPostfixes[m_CamoStrength]);
    }

    /// <summary>
    /// An empty name leaves the track as it is, where armour and helmet would fade theirs out.
    /// </summary>
    private void UpdateWeapon()
    {
        // weapon animations are named by the id as it is, spaces included
        string name = AnimationName(k_Weapon, TrackIndex.Weapon);
        if (name.Length > 0)
            Play(TrackIndex.Weapon, name);
    }

    private void UpdateCloak()
    {
        if (m_CamoStrength == 0)
            m_Graphic?.animationState?.SetEmptyAnimation((int)TrackIndex.Camo, 0f);
        else
            Play(TrackIndex.Camo, s_CloakAnimationNames[m_CamoStrength]);
    }

    private void SetOrEmpty(TrackIndex track, string name)
    {
        if (name.Length == 0)
            m_Graphic?.animationState?.SetEmptyAnimation((int)track, k_RemoveMix);
        else
            Play(track, name);
    }

    private void Play(TrackIndex track, string name)
    {
        // A missing graphic or missing data also compares equal to null, so past this check
        // m_Graphic is set.
        if (m_Graphic?.skeletonData?.FindAnimation(name) == null)
            return;
        m_Graphic.animationState!.SetAnimation((int)track, name, true);
    }

    /// <summary>The item's animation name: its entry's address when the track's configuration has one, else the id itself.</summary>
    private string AnimationName(int element, TrackIndex track)
    {
        string id = Element(element)?.value ?? string.Empty;
        if (id.Length == 0)
            return id;
        // The pattern wants a string of at least one character; an unknown entry, a missing
        // address or an empty one all fall back to the id.
        return Entry(track, id)?.Get(m_Enums.m_Address) is StringValue { value.Length: > 0 } address ? address.value : id;
    }

    /// <summary>
    /// A null or empty id, a track beyond m_ItemsData and an unassigned slot all give null, which
    /// callers read as no entry.
    /// </summary>
    private MetaObject? Entry(TrackIndex track, string? id)
    {
        int t = (int)track;
        return string.IsNullOrEmpty(id) || t >= m_ItemsData.Length ? null : m_ItemsData[t]?.Find(id);
    }

    private StringEvent? Element(int element) =>
        m_EquipmentContainer != null && element < m_EquipmentContainer.length ? m_EquipmentContainer[element] : null;

    private static int ReadInt(MetaObject entry, EnumValue key, int fallback) => entry.Get(key) is IntValue value ? value.value : fallback;
}
