using Engine;
using Fennick.Configs.IAP;
using Fennick.VarnexData;
using Varnex.Commands;
using Varnex.Context;

namespace Fennick.Backend;

/// <summary>
/// Real-money purchases: the store buys, the backend verifies through the built-in buy command, and the store
/// consumes the transaction with the verification's status.
/// </summary>
public abstract class VarnexBuyIAP : VarnexBase
{
    /// <summary>The verification's answer: the reward and the purchase status.</summary>
    public class ResponseData : RewardData
    {
        public EBillingPurchaseStatus status;
    }

    public static bool s_WaitResponse = false;

    /// <summary>Makes the store on the first set-up; the shop's bridge in the game, a recording one in tests.</summary>
    public static Func<IStore>? s_CreateStore;

    private static Buy? s_BuyCommand;
    private static IAPStoreSetup? s_Setup;
    private static IStore? s_PlatformStore;

    /// <summary>Called after every document; only the first call (with a store to make) does anything.</summary>
    public static void Setup(Buy buyCommand, IAPStoreSetup? storeSetup)
    {
        if (s_PlatformStore != null || s_CreateStore == null)
        {
            return;
        }
        s_Setup = storeSetup;
        s_BuyCommand = buyCommand;
        RegisterHandlers(buyCommand, nameof(VarnexBuyIAP), static answer => answer.GetCCRData<ResponseData>(-1), OnSuccess, OnFail);
        s_PlatformStore = s_CreateStore();
        s_PlatformStore.Setup(buyCommand, storeSetup);
    }

    public static void Send(int index) => TrySend(nameof(VarnexBuyIAP), () =>
    {
        if (!IsBillingSupported())
        {
            return;
        }
        if (s_Setup?.products?[index] is not { } product)
        {
            // nothing will answer a purchase that never started: the popup shows the failure instead of waiting
            if (s_Setup?.storeResponse is { } response)
            {
                response.value = IAPStoreSetup.Failure;
            }
            throw new ArgumentOutOfRangeException(nameof(index), index, "no catalogue product at this index");
        }
        OnSendInternal(s_WaitResponse);
        s_PlatformStore!.Buy(product.m_Id, index);
    });

    public static bool IsBillingSupported() => s_PlatformStore != null && s_PlatformStore.IsBillingSupported();

    private static void OnSuccess(ResponseData? response)
    {
        if (OnSuccessInternal(null, null, s_WaitResponse))
        {
            s_PlatformStore?.ConsumePending(response?.status ?? EBillingPurchaseStatus.Failed, response);
        }
    }

    // Only a definite refusal ends the transaction; one that could not be verified now stays with the store, which
    // verifies it again later, so the player does not pay for nothing.
    private static void OnFail(Error error)
    {
        OnFailInternal(error, false, true, s_WaitResponse);
        if (!IsVerificationRetryable(error))
        {
            s_PlatformStore?.ConsumePending(EBillingPurchaseStatus.Failed, null);
        }
        else
        {
            Log.Write(LogLevel.Warning, Varnex.BackendLog.Channel,
                $"{nameof(VarnexBuyIAP)}::{nameof(OnFail)} the purchase could not be verified now (code {error.GetCode()}); it stays pending");
            s_PlatformStore?.KeepPending();
        }
    }

    private static bool IsVerificationRetryable(Error error)
        => error.IsRepeatable() || (Error.Code)error.GetCode() is Error.Code.Timeout or Error.Code.NoInternetConnection
            or Error.Code.CannotConnect or Error.Code.UnresolvedHost or Error.Code.RequestCanceled;

    /// <summary>The run's store is closed: the next set-up makes a new one (a desktop started again in one process).</summary>
    public static void Shutdown()
    {
        s_PlatformStore = null;
        s_BuyCommand = null;
        s_Setup = null;
        s_CreateStore = null;
    }

    internal static void ResetPurchaseForTests() => Shutdown();
}
