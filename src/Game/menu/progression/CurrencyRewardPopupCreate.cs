/*
 * Builds one popup from the currencies of the current reward when m_CreatePopup is raised.
 * CreatePopup walks s_Order, takes a copied display record for each currency the reward contains,
 * fills in the amount and queues the popup in m_Popups.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>The level-up's currency popup: one entry per granted currency, recon only while locations remain to unlock.</summary>
public class CurrencyRewardPopupCreate : SceneComponent
{
    /// <summary>
    /// Sets the order of the entries in the popup; a currency missing from this list is not shown.
    /// </summary>
    private static readonly ECurrencyType[] s_Order =
    {
        ECurrencyType.Gold, ECurrencyType.Diamond, ECurrencyType.TalentLvl, ECurrencyType.TraitPoint,
        ECurrencyType.Recon, ECurrencyType.Pumpkin, ECurrencyType.Snowmen,
    };

    [SerializeField] private SOEvent? m_CreatePopup;
    [SerializeField] private PopupDataList? m_Popups;
    [SerializeField] private RewardDataEvent? m_CurrentReward;
    [SerializeField] private LongEvent? m_Recon;
    [SerializeField] private CustomConfigAssetContainer? m_UnlockedLocations;
    [SerializeField] private RewardDisplayDataContainer? m_CurrencyDisplayData;
    [SerializeField] private MetaObjectContainer? m_LocationOrder;

    protected override void Awake() => m_CreatePopup?.Register(CreatePopup);

    protected override void OnDestroy() => m_CreatePopup?.Unregister(CreatePopup);

    public void CreatePopup()
    {
        var reward = m_CurrentReward?.value;
        if (reward == null || !reward.GetAllCurrency(out var currencies))
            return;
        var popup = new LevelUpRewardData("");
        foreach (var type in s_Order)
        {
            // Display runs only for a currency the reward contains, so a missing record is logged
            // only when it is needed.
            if (!currencies.TryGetValue(type, out long amount) || Display(type) is not { } shown)
                continue;
            switch (type)
            {
                // Recon goes through its own method and its amount is not copied into the record.
                case ECurrencyType.Recon:
                    if (LocationsRemain())
                        popup.AddReconReward(shown);
                    break;
                case ECurrencyType.TalentLvl:
                    break;
                default:
                    shown.count = amount;
                    popup.AddReward(shown);
                    break;
            }
        }
        m_Popups?.Add(popup);
    }

    /// <summary>
    /// With 8 locations, 5 unlocked and 2 recon points, 7 &lt; 8 still shows recon; a third point
    /// makes 8 and hides it. Unassigned sources count as 0.
    /// </summary>
    private bool LocationsRemain()
        => (m_Recon?.value ?? 0) + (m_UnlockedLocations?.length ?? 0) < (m_LocationOrder?.length ?? 0);

    // a copy, so the popup's count never changes the configured record
    private RewardDisplayData? Display(ECurrencyType type)
    {
        // The enum's number is the index, so the records must stand in the order of ECurrencyType.
        int index = (int)type;
        if (m_CurrencyDisplayData == null || index >= m_CurrencyDisplayData.length || m_CurrencyDisplayData[index] is not { } configured)
        {
            Log.Error($"CurrencyRewardPopupCreate::CreatePopup no display record for {type}", this);
            return null;
        }
        var copy = ConfigAsset.Create<RewardDisplayData>();
        copy.Copy(configured);
        return copy;
    }
}
