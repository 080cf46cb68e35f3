using Engine;
using SOEvents;

namespace Fennick.Configs.IAP;

/// <summary>
/// What the store and the purchase resolution share: the catalogue, the purchase events, the store response shown
/// by the purchase popup and the reward record of the last backend answer.
/// </summary>
public class IAPStoreSetup : ConfigAsset
{
    /// <summary>The store response values: waiting for the store, success, failure, billing not supported.</summary>
    public const int Waiting = 0;
    public const int Success = 1;
    public const int Failure = 2;
    public const int NotSupported = 3;

    [SerializeField] private IAPProductContainer? m_Products;
    [SerializeField] private IAPEvent? m_SuccessEvent;
    [SerializeField] private IAPEvent? m_ConsumeEvent;
    [SerializeField] private SOEvent? m_FailureEvent;
    [SerializeField] private IntEvent? m_StoreResponse;
    [NonSerialized] private Fennick.VarnexData.RewardData? m_PurchaseRewardData;

    public IAPProductContainer? products { get => m_Products; set => m_Products = value; }

    public IAPEvent? successEvent { get => m_SuccessEvent; set => m_SuccessEvent = value; }

    public IAPEvent? consumeEvent { get => m_ConsumeEvent; set => m_ConsumeEvent = value; }

    public SOEvent? failureEvent { get => m_FailureEvent; set => m_FailureEvent = value; }

    public IntEvent? storeResponse { get => m_StoreResponse; set => m_StoreResponse = value; }

    public Fennick.VarnexData.RewardData? rewardData { get => m_PurchaseRewardData; set => m_PurchaseRewardData = value; }
}
