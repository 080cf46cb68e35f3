using Engine;

namespace Fennick.UI.MainMenu;

/// <summary>The popup after a lootbox pick: the granted reward drawn as its card drew it (icon, tier, name, count).</summary>
public class LootboxRewardPopup : PopupDisplay
{
    [SerializeField] private LootboxClaim.UI m_Display = new();

    protected override void Awake() => m_Display.Create();

    protected override void OnDestroy() => m_Display.Release();

    public override void SetData<DataType>(DataType data)
    {
        base.SetData(data);
        m_Display.Set((data as LootboxRewardPopupData)?.display);
    }
}
