/*
 * Shows a medal's icon and count, taking the count from the channel the base class follows.
 * SetDisplayData may come before or after creation: m_AwakeReceived tells AssignAndLoad which, and
 * OnCreated loads an icon reference that was stored earlier.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;

namespace Fennick.UI.PlayerProfile;

/// <summary>A medal of the last battle: icon and count, shown only when earned.</summary>
public class BattleStatisticsMedalDisplay : BaseMedalRewardDisplay
{
    [SerializeField] private Image? m_Icon;
    [SerializeField] private Text? m_Count;
    [SerializeField] private EnumValue? m_IconEnum;

    [NonSerialized] private AssetReferenceValue? m_IconReference;
    [NonSerialized] private bool m_AwakeReceived;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnIcon;

    /// <summary>
    /// One cached delegate, so Release is given the same callback that LoadAsset received.
    /// </summary>
    private Action<ContentHandle<Sprite>> onIcon => m_OnIcon ??= OnIconLoaded;

    protected override void OnCreated()
    {
        m_IconReference?.LoadAsset(onIcon);
        m_AwakeReceived = true;
    }

    protected override void OnDestroyed() => m_IconReference?.Release(onIcon);

    public override void SetDisplayData(MetaObject meta, SOEvents.IntEvent? countEvent, int index)
    {
        base.SetDisplayData(meta, countEvent, index);
        // A missing key or a value of another type gives null, so the cell has no icon reference.
        var icon = m_IconEnum != null ? meta.Get(m_IconEnum) as AssetReferenceValue : null;
        AssetReferenceValue.AssignAndLoad(ref m_IconReference, icon, onIcon, m_AwakeReceived);
    }

    public override void OnCountChange()
    {
        // A cell without a channel counts as 0 and is therefore hidden below.
        int count = m_CountEvent != null ? m_CountEvent.value : 0;
        if (m_Count != null)
            m_Count.text = count.ToString(CultureInfo.InvariantCulture);
        sceneObject.SetActive(count > 0);
    }

    private void OnIconLoaded(ContentHandle<Sprite> handle)
    {
        if (m_Icon != null && handle.Result != null)
            m_Icon.sprite = handle.Result;
    }
}
