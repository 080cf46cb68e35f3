using Engine;
using SOEvents;

namespace Fennick.Configs.VarnexOffers;

/// <summary>
/// The flags of one live-event offer. While registered, the bundle is requested once the offer runs
/// and is allowed, and the offer is prepared while it runs, is allowed and its bundle is downloaded.
/// </summary>
public class VarnexOfferStateData : ConfigAsset
{
    [SerializeField] private BoolEvent m_IsRunning;
    [SerializeField] private BoolEvent m_IsBundleRequested;
    [SerializeField] private BoolEvent m_IsBundleDownloaded;
    [SerializeField] private BoolEvent m_IsAllowed;
    [SerializeField] private BoolEvent m_IsPrepared;

    public bool isRunning
    {
        get => m_IsRunning != null && m_IsRunning.value;
        set => m_IsRunning?.SetUniqueValue(value);
    }

    public bool isAllowed => m_IsAllowed != null && m_IsAllowed.value;

    public bool isPrepared => m_IsPrepared != null && m_IsPrepared.value;

    private bool isBundleDownloaded => m_IsBundleDownloaded != null && m_IsBundleDownloaded.value;

    public void Register()
    {
        m_IsRunning?.Register(RecheckDownloadRequest);
        m_IsAllowed?.Register(RecheckDownloadRequest);
        m_IsRunning?.Register(RecheckPrepared);
        m_IsAllowed?.Register(RecheckPrepared);
        m_IsBundleDownloaded?.Register(RecheckPrepared);
        RecheckDownloadRequest();
    }

    public void Unregister()
    {
        m_IsRunning?.Unregister(RecheckDownloadRequest);
        m_IsAllowed?.Unregister(RecheckDownloadRequest);
        m_IsRunning?.Unregister(RecheckPrepared);
        m_IsAllowed?.Unregister(RecheckPrepared);
        m_IsBundleDownloaded?.Unregister(RecheckPrepared);
    }

    public void RegisterToPrepared(Action callback) => m_IsPrepared?.Register(callback);

    public void UnregisterFromPrepared(Action callback) => m_IsPrepared?.Unregister(callback);

    /// <summary>Once requested, the bundle stays requested: only a reset clears the flag.</summary>
    public void RecheckDownloadRequest()
    {
        if (isRunning && isAllowed)
        {
            m_IsBundleRequested?.SetUniqueValue(true);
        }
    }

    public void RecheckPrepared() => m_IsPrepared?.SetUniqueValue(isRunning && isAllowed && isBundleDownloaded);

    /// <summary>Clears every flag but the shop's permission, raising each.</summary>
    public void ResetStates()
    {
        SetRaised(m_IsRunning, false);
        SetRaised(m_IsBundleRequested, false);
        SetRaised(m_IsBundleDownloaded, false);
        SetRaised(m_IsPrepared, false);
    }

    public void ForceSetPrepared(bool flag)
    {
        if (m_IsPrepared == null)
        {
            m_IsPrepared = Create<BoolEvent>();
        }
        m_IsPrepared.value = flag;
    }

    private static void SetRaised(BoolEvent channel, bool flag)
    {
        if (channel != null)
        {
            channel.value = flag;
        }
    }
}
