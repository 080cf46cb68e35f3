/*
 * Shows one trait as an icon and a level number, and publishes the trait's name when selected.
 * SetData supplies the name and icon, then SetTraitInfo ties the button to the saved level through
 * a registered callback. Both can be called again, so one button can serve different traits over
 * time. The sprite arrives later through its own callback.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>One trait of the trait screen: its icon and level; a click makes it the previewed trait.</summary>
public class TraitButton : SceneComponent
{
    [SerializeField] private StringEvent m_CurrentSelectedTrait;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private Text? m_Level;
    [SerializeField] private EnumValue m_IconEnum = new();

    [NonSerialized] private Selector? m_Selector;
    [NonSerialized] private TraitInfo? m_TraitInfo;
    [NonSerialized] private AssetReferenceValue? m_Image;
    [NonSerialized] private string m_Name = string.Empty;
    [NonSerialized] private bool m_AwakeReceived;
    [NonSerialized] private Action<int>? m_OnLevel;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnSprite;

    /// <summary>
    /// Cached on first use, so registering and unregistering pass the same delegate without
    /// allocating a new one.
    /// </summary>
    private Action<int> onLevel => m_OnLevel ??= ShowLevel;
    private Action<ContentHandle<Sprite>> onSprite => m_OnSprite ??= OnSpriteLoaded;

    public string traitName => m_Name;

    protected override void Awake()
    {
        m_Selector = GetComponent<Selector>();
        m_AwakeReceived = true;
        // Requests an icon that SetData assigned before Awake, when m_AwakeReceived was still
        // false.
        m_Image?.LoadAsset(onSprite);
    }

    protected override void OnDestroy()
    {
        m_TraitInfo?.Unregister(onLevel);
        m_Image?.Release(onSprite);
    }

    public void SetData(MetaObject data)
    {
        m_Name = data.name;
        AssetReferenceValue? icon = null;
        try
        {
            // An unreadable icon is logged and stays null; the name is already set, so the button
            // can still select its trait.
            icon = Value.ReadValue(data, m_IconEnum, nameof(TraitButton), "icon");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"TraitButton::SetData {data.name}: {e.Message}", this);
        }
        AssetReferenceValue.AssignAndLoad(ref m_Image, icon, onSprite, m_AwakeReceived);
    }

    /// <summary>Follows the level of <paramref name="info"/> from now on.</summary>
    public void SetTraitInfo(TraitInfo info)
    {
        // Leaves the former trait's info first, or its level changes would keep overwriting this
        // text.
        m_TraitInfo?.Unregister(onLevel);
        m_TraitInfo = info;
        info.Register(onLevel);
        // Writes the present level without waiting for a change.
        ShowLevel(info.lvl);
    }

    public void OnSelected()
    {
        m_CurrentSelectedTrait?.SetValue(m_Name);
        m_Selector?.Select();
    }

    private void ShowLevel(int level)
    {
        if (m_Level != null)
            m_Level.text = level.ToString(CultureInfo.InvariantCulture);
    }

    private void OnSpriteLoaded(ContentHandle<Sprite> handle)
    {
        // A handle without a result leaves the present sprite in place.
        if (m_Icon != null && handle.Result != null)
            m_Icon.sprite = handle.Result;
    }
}
