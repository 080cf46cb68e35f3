/*
 * Shows one consumable from two sources that arrive separately: SetData fills the name and icons
 * from configuration, SetSave attaches the live entry with its count and tier-up flag. Both may be
 * called while the row is inactive; OnEnable then registers the listeners and Awake loads the
 * sprites assigned so far. Listeners are tied to the enabled state, while sprite references are
 * held until the row is destroyed. Select publishes the row's entry on the selection channel.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.VarnexData;
using SOEvents;
using SOEvents.UI;

namespace Fennick.Consumable;

/// <summary>One row of the consumable window: icon, name, owned count (in the zero colour at 0) and the tier-up marker.</summary>
public class ConsumablesItem : SceneComponent
{
    /// <summary>The location of camouflage worn everywhere, which shows the universal text instead of an icon.</summary>
    public const int UniversalLocation = 4;

    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Icon = new();
        public EnumValue m_ItemName = new();
        public EnumValue m_CamouflageIcon = new();
    }

    [Serializable]
    public class UIValues
    {
        public Image? m_Icon;
        public Text? m_ItemName;
        public Text? m_Count;
        public Image? m_CamouflageIcon;
        public SceneObject? m_TierupAvailable;
    }

    [SerializeField] private ConsumableDataEvent m_SelectedConsumable;
    [SerializeField] private MetaObjectContainer m_CamouflageTypes;
    [SerializeField] private MetaObjectContainer m_LocationTypes;
    [SerializeField] private PhraseIdVariable m_UniversalText;
    [SerializeField] private ColorVariable m_ZeroValueColor;
    [SerializeField] private EnumValues m_Enums = new();
    [SerializeField] private UIValues m_UIValues = new();

    [NonSerialized] private PhraseId? m_CurrentName;
    [NonSerialized] private BaseFormat? m_Format;
    [NonSerialized] private ConsumableData? m_Save;
    [NonSerialized] private AssetReferenceValue? m_SpriteValue;
    [NonSerialized] private AssetReferenceValue? m_CamouflageSpriteValue;
    /// <summary>
    /// False until Awake has run. SetData hands it to AssignAndLoad, and Awake itself loads the
    /// sprites that were assigned before then.
    /// </summary>
    [NonSerialized] private bool m_AwakeReceived;
    /// <summary>
    /// Keeps registration paired: Listen does nothing while it is set and Unlisten does nothing
    /// while it is clear, so OnEnable and SetSave can both call Listen without registering twice.
    /// </summary>
    [NonSerialized] private bool m_Listening;
    [NonSerialized] private Action? m_OnName;
    [NonSerialized] private Action<long>? m_OnCount;
    [NonSerialized] private Action<bool>? m_OnFlag;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnIcon;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnCamouflageIcon;

    private Action onName => m_OnName ??= WriteName;
    private Action<long> onCount => m_OnCount ??= WriteCount;
    private Action<bool> onFlag => m_OnFlag ??= ShowMarker;
    private Action<ContentHandle<Sprite>> onIcon => m_OnIcon ??= h => ConsumablesPreview.SetSprite(m_UIValues.m_Icon, h);
    private Action<ContentHandle<Sprite>> onCamouflageIcon => m_OnCamouflageIcon ??= h => ConsumablesPreview.SetSprite(m_UIValues.m_CamouflageIcon, h);

    public ConsumableData? save => m_Save;

    /// <summary>The selection channel names this row's consumable.</summary>
    public bool published => m_Save != null && ReferenceEquals(m_SelectedConsumable?.value, m_Save);

    protected override void Awake()
    {
        // Inactive children are searched too. The format has to be known before OnEnable, because
        // Listen writes the count straight away.
        m_Format = GetComponentInChildren<StringFormat>(true);
        m_AwakeReceived = true;
        if (m_SpriteValue != null)
            m_SpriteValue.LoadAsset(onIcon);
        if (m_CamouflageSpriteValue != null)
            m_CamouflageSpriteValue.LoadAsset(onCamouflageIcon);
    }

    protected override void OnEnable()
    {
        m_CurrentName?.Register(onName, true);
        Listen();
    }

    protected override void OnDisable()
    {
        m_CurrentName?.Unregister(onName);
        Unlisten();
    }

    protected override void OnDestroy()
    {
        m_SpriteValue?.Release(onIcon);
        m_CamouflageSpriteValue?.Release(onCamouflageIcon);
    }

    /// <summary>Bound to the row's selector.</summary>
    public void Select() => m_SelectedConsumable?.SetValue(m_Save);

    public void SetData(MetaObject data, EConsumableType type, int itemIndex)
    {
        const string owner = nameof(ConsumablesItem);
        PhraseId? name = null;
        AssetReferenceValue? icon = null;
        try
        {
            // The name is read before the icon, so a failing name leaves both null, while a
            // failing icon still keeps the name. The row is filled with whatever was read.
            name = Value.ReadValue<PhraseIdValue, PhraseId>(data, m_Enums.m_ItemName, owner, "name");
            icon = Value.ReadValue(data, m_Enums.m_Icon, owner, "icon");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{owner}::SetData {data?.name}: {e.Message}", this);
        }
        AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, icon, onIcon, m_AwakeReceived);
        if (type == EConsumableType.camo)
        {
            // CamouflageIcon sets the location before it looks up the location type, so location 4
            // is recognised as universal even when no icon comes back. For location 4 the icon
            // object is hidden and the universal text shown; for location 2 the object is shown,
            // its icon loaded and the name left empty. The name read above is replaced in both
            // cases.
            var camouflage = ConsumablesPreview.CamouflageIcon(m_CamouflageTypes, m_LocationTypes, itemIndex, m_Enums.m_CamouflageIcon, out int location);
            bool universal = location == UniversalLocation;
            // a universal camouflage is named; any other shows its location's icon and no name
            name = universal ? m_UniversalText?.m_Value : null;
            m_UIValues.m_CamouflageIcon?.sceneObject.SetActive(!universal);
            if (!universal)
                AssetReferenceValue.AssignAndLoad(ref m_CamouflageSpriteValue, camouflage, onCamouflageIcon, m_AwakeReceived);
        }
        else
        {
            m_UIValues.m_CamouflageIcon?.sceneObject.SetActive(false);
        }
        // An inactive row leaves registering the phrase to OnEnable.
        bool registered = isActiveAndEnabled;
        PhraseId.AssignAndRegister(ref m_CurrentName, name, onName, registered, false);
        // A row can be filled again, so a missing name has to drop the earlier phrase and its
        // listener; WriteName then writes an empty string.
        if (name == null)
            PhraseId.UnassignAndUnregister(ref m_CurrentName, onName);
        WriteName();
    }

    public void SetSave(ConsumableData data)
    {
        if (ReferenceEquals(data, m_Save))
            return;
        // Must come before the new entry is stored, because Unlisten works on m_Save and would
        // otherwise unregister from the wrong entry.
        Unlisten();
        m_Save = data;
        if (isActiveAndEnabled)
            Listen();
    }

    /// <summary>The count as the row shows it: its format, wrapped in the zero colour at 0.</summary>
    public static string CountText(long count, BaseFormat? format, ColorVariable? zeroColor)
    {
        // The format is applied first, so at 0 the colour wraps the whole formatted text and not
        // just the digit. A count of 12, or a missing colour variable, gives the formatted text as
        // it is.
        string text = Game.Utils.Common.FormatString(format, count.ToString(CultureInfo.CurrentCulture));
        return count == 0 && zeroColor != null ? Utils.Common.ColorString(text, zeroColor.m_Value) : text;
    }

    private void Listen()
    {
        if (m_Save == null || m_Listening)
            return;
        m_Listening = true;
        m_Save.m_Count.RegisterListener(onCount);
        m_Save.m_TierupAvailable.RegisterListener(onFlag);
        // The current values are written by hand because they may have changed while the row was
        // disabled and not listening.
        WriteCount(m_Save.m_Count.value);
        ShowMarker(m_Save.m_TierupAvailable.value);
    }

    private void Unlisten()
    {
        if (m_Save == null || !m_Listening)
            return;
        m_Listening = false;
        m_Save.m_Count.UnregisterListener(onCount);
        m_Save.m_TierupAvailable.UnregisterListener(onFlag);
    }

    private void WriteName()
    {
        if (m_UIValues.m_ItemName != null)
            m_UIValues.m_ItemName.text = m_CurrentName?.phrase ?? string.Empty;
    }

    private void WriteCount(long count)
    {
        if (m_UIValues.m_Count != null)
            m_UIValues.m_Count.text = CountText(count, m_Format, m_ZeroValueColor);
    }

    private void ShowMarker(bool available) => m_UIValues.m_TierupAvailable?.SetActive(available);
}
