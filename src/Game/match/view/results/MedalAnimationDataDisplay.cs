/*
 * Turns a medal handed over by the carousel into an icon: the medal's type indexes the meta
 * container, the meta object yields an asset reference, and the loaded sprite arrives in a
 * callback. The current reference is kept so that disabling the object can release it.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Animation;

/// <summary>Shows the icon of the medal the carousel brings to the front, from the medal's meta object.</summary>
public class MedalAnimationDataDisplay : CarouselAnimationDataDisplay
{
    public Image m_Icon;
    public MetaObjectContainer m_MedalMeta;
    public SOEvent m_BattleMedalEarned;
    public EnumValue m_IconEnum = new();

    [NonSerialized] private AssetReferenceValue? m_IconReference;
    [NonSerialized] private bool m_AwakeReceived;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnLoaded;

    /// <summary>
    /// One cached delegate, so Release is given the same callback as the load.
    /// </summary>
    private Action<ContentHandle<Sprite>> onLoaded => m_OnLoaded ??= OnIconLoaded;

    protected override void Awake() => m_AwakeReceived = true;

    protected override void OnEnable() => m_IconReference?.LoadAsset(onLoaded);

    protected override void OnDisable()
    {
        m_IconReference?.Release(onLoaded);
        // Enabling the object again loads nothing until SetDisplayData assigns a new reference.
        m_IconReference = null;
    }

    public override void SetDisplayData(CarouselAnimationData animationData)
    {
        if (animationData is not MedalAnimationData medal || m_MedalMeta == null)
            return;
        var meta = m_MedalMeta[(int)medal.m_Type];
        // Raised before the icon is read, so the event does not depend on the icon.
        m_BattleMedalEarned?.Raise();
        var icon = Value.ReadValue(meta, m_IconEnum, nameof(MedalAnimationDataDisplay), "icon");
        AssetReferenceValue.AssignAndLoad(ref m_IconReference, icon, onLoaded, m_AwakeReceived);
    }

    private void OnIconLoaded(ContentHandle<Sprite> handle)
    {
        // A load without a result leaves the previous sprite in place.
        if (handle.Result != null && m_Icon != null)
            m_Icon.sprite = handle.Result;
    }
}
