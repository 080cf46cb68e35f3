using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Utils;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Decides which special offer is current, when its window opens and closes, and when to ask the backend for the
/// next one. The component's own enabled state is its busy flag: it is off while a "nextoffer" is outstanding, which
/// also keeps a second one from going out. Timestamps are ms since the Unix epoch, added with saturation, so a
/// window left open (its end unknown until it really opens) never wraps.
/// </summary>
public class SpecialOffer : SceneComponent
{
    public const string OfferNullError = "{0}::{1}: Offer is null after getting new offer, ID: {2}";

    /// <summary>First wait before a failed "nextoffer" is sent again; it doubles up to <see cref="MaxRetrySeconds"/>.</summary>
    public const float FirstRetrySeconds = 5f;
    public const float MaxRetrySeconds = 300f;

    [Serializable]
    public class Enums
    {
        public EnumValue m_Duration = new();
        public EnumValue m_Delay = new();
    }

    [SerializeField] private MetaObjectEvent? m_CurrentOffer;
    [SerializeField] private BoolEvent? m_OfferShowingEnabled;
    [SerializeField] private BoolEvent? m_IsAnyTutorialRunning;
    [SerializeField] private MetaObjectContainer? m_Offers;
    [SerializeField] private StringEvent? m_OfferID;
    [SerializeField] private IntEvent? m_OfferNextID;
    [SerializeField] private LongEvent? m_OfferEndTimestamp;
    [SerializeField] private LongEvent? m_OfferDelayEndTimestamp;
    [SerializeField] private LongEvent? m_OfferLeftTime;
    [SerializeField] private BoolEvent? m_OfferAvailable;
    [SerializeField] private SOEvent? m_OfferRewardsApplied;
    [SerializeField] private SOEvent? m_UpdateOfferBlobs;
    [SerializeField] private BoolEvent? m_OnBlobsReceived;
    [SerializeField] private BoolEvent? m_OfferSeen;
    [SerializeField] private SOEvent? m_RequestFallbackCheck;
    [SerializeField] private BoolEvent? m_FallbackNeeded;
    [SerializeField] private Enums m_Enums = new();

    private Action? m_OnGate, m_OnBlobs, m_OnFallback, m_OnPurchase;
    private Action<int>? m_OnNewOffer, m_OnFallbackOffer;
    private Action? m_OnRequestFailed;
    private bool m_GateRegistered, m_BlobRegistered, m_HandlersRegistered;
    private bool m_WaitingForDelay;
    private bool m_Requesting;
    private bool m_Destroyed;
    private bool m_RetryDue;
    private bool m_RetryFall;
    private float m_RetryLeft;
    private float m_RetryWait = FirstRetrySeconds;

    /// <summary>How "nextoffer" goes out: the answer's id (backend thread), the fall flag, the failure (main thread).</summary>
    public static Action<Action<int>, bool, Action> s_SendNextOffer = static (answer, fall, failed) => VarnexNextOffer.Send(answer, fall, failed);

    /// <summary>The largest signed 64-bit value: an end not known yet, replaced when the window opens.</summary>
    public const long OpenEnd = long.MaxValue;

    public bool waitingForDelay => m_WaitingForDelay;

    public bool retryDue => m_RetryDue;

    public bool requesting => m_Requesting;

    protected override void Start()
    {
        Set(m_OfferAvailable, false);
        m_OnGate ??= Gate;
        m_OfferShowingEnabled?.Register(m_OnGate);
        m_IsAnyTutorialRunning?.Register(m_OnGate);
        m_GateRegistered = true;
        Gate();
    }

    protected override void OnDestroy()
    {
        // an answer still on its way finds the menu gone: the next menu's set-up asks again
        m_Destroyed = true;
        UnregisterGate();
        if (m_BlobRegistered)
            m_OnBlobsReceived?.Unregister(m_OnBlobs!);
        if (m_HandlersRegistered)
        {
            m_FallbackNeeded?.Unregister(m_OnFallback!);
            m_OfferRewardsApplied?.Unregister(m_OnPurchase!);
        }
        m_BlobRegistered = m_HandlersRegistered = false;
    }

    private void UnregisterGate()
    {
        if (!m_GateRegistered)
            return;
        m_OfferShowingEnabled?.Unregister(m_OnGate!);
        m_IsAnyTutorialRunning?.Unregister(m_OnGate!);
        m_GateRegistered = false;
    }

    private void Gate()
    {
        if (m_OfferShowingEnabled?.value != true || m_IsAnyTutorialRunning?.value == true)
            return;
        UnregisterGate();
        Set(m_OfferAvailable, false);
        if (!m_BlobRegistered)
        {
            m_OnBlobsReceived?.Register(m_OnBlobs ??= BlobStep);
            m_BlobRegistered = true;
        }
        BlobStep();
    }

    private void BlobStep()
    {
        if (m_OnBlobsReceived?.value != true)
            return;
        if (!m_HandlersRegistered)
        {
            m_FallbackNeeded?.Register(m_OnFallback ??= OnFallbackNeeded);
            m_OfferRewardsApplied?.Register(m_OnPurchase ??= OnPurchase);
            m_HandlersRegistered = true;
        }
        // an answer is on its way and brings its own set-up: a receipt now (such as the echo of our own write)
        // must not ask a second time
        if (m_Requesting)
            return;
        enabled = true;
        Setup();
    }

    /// <summary>Works out the current offer from the id and the two timestamps.</summary>
    public void Setup()
    {
        m_WaitingForDelay = false;
        m_RetryDue = false;
        long now = Now();
        string id = m_OfferID?.value ?? string.Empty;
        if (now >= End() || string.IsNullOrEmpty(id))
        {
            RequestNewOffer();
            return;
        }
        if (now < DelayEnd())
        {
            // re-checked every frame, so the offer opens at its delay end in a running session
            m_WaitingForDelay = true;
            return;
        }
        var offer = m_Offers?.Find(id);
        if (offer == null)
            return;
        long duration = Duration(offer);
        long capped = SaturatingAdd(now, duration);
        if (End() > capped)
        {
            Set(m_OfferEndTimestamp, capped);
            m_UpdateOfferBlobs?.Raise();
        }
        if (m_CurrentOffer != null)
            m_CurrentOffer.value = offer;
        m_RequestFallbackCheck?.Raise();
        if (m_FallbackNeeded?.value != true)
        {
            Set(m_OfferAvailable, true);
        }
        else
        {
            SendRequest(true);
        }
    }

    protected override void Update()
    {
        if (m_RetryDue)
        {
            m_RetryLeft -= Engine.Time.unscaledDeltaTime;
            if (m_RetryLeft <= 0f)
            {
                m_RetryDue = false;
                SendRequest(m_RetryFall);
            }
            return;
        }
        if (m_WaitingForDelay)
        {
            if (Now() >= DelayEnd())
                Setup();
            return;
        }
        if (m_OfferAvailable?.value != true)
            return;
        long left = SaturatingSubtract(End(), Now());
        Set(m_OfferLeftTime, left);
        if (left <= 0)
        {
            Set(m_OfferAvailable, false);
            SendRequest(false);
        }
    }

    private void RequestNewOffer()
    {
        if (!enabled)
            return;
        Set(m_OfferSeen, false);
        SendRequest(false);
    }

    private void SendRequest(bool fall)
    {
        enabled = false;
        m_Requesting = true;
        m_RetryFall = fall;
        var answer = fall ? m_OnFallbackOffer ??= OnFallbackAnswer : m_OnNewOffer ??= OnNewOfferAnswer;
        s_SendNextOffer(answer, fall, m_OnRequestFailed ??= OnRequestFailed);
    }

    // Main thread: the same request goes out again after a growing wait, unless a blob receipt sets up first.
    private void OnRequestFailed()
    {
        if (!m_Requesting || m_Destroyed)
            return;
        m_Requesting = false;
        m_RetryLeft = m_RetryWait;
        m_RetryWait = System.Math.Min(m_RetryWait * 2f, MaxRetrySeconds);
        m_RetryDue = true;
        enabled = true;
    }

    // Backend thread: only the id is handed over.
    private void OnNewOfferAnswer(int id) => Async.SendToMainThread(() =>
    {
        if (m_Destroyed)
            return;
        m_Requesting = false;
        m_RetryWait = FirstRetrySeconds;
        SetupNewOffer(id, Now(), OpenEnd, open: true);
    });

    private void OnFallbackAnswer(int id) => Async.SendToMainThread(() =>
    {
        if (m_Destroyed)
            return;
        m_Requesting = false;
        m_RetryWait = FirstRetrySeconds;
        long end = End();
        long duration = m_CurrentOffer?.value is { } current ? Duration(current) : 0;
        long start = end <= 0 ? Now() : SaturatingSubtract(end, duration);
        SetupNewOffer(id, start, start, open: false);
    });

    private void OnFallbackNeeded()
    {
        if (!enabled || m_FallbackNeeded?.value != true || m_OfferAvailable?.value != true)
            return;
        Set(m_OfferAvailable, false);
        SendRequest(true);
    }

    private void OnPurchase()
    {
        Set(m_OfferAvailable, false);
        int id = m_OfferNextID?.value ?? 0;
        Set(m_OfferSeen, false);
        Set(m_OfferAvailable, false);
        Async.SendToMainThread(() =>
        {
            if (!m_Destroyed)
                SetupNewOffer(id, End(), OpenEnd, open: true);
        });
    }

    /// <summary>
    /// Sets up the offer of this id with its window starting at <paramref name="start"/>; an open window's end is
    /// the largest value until it opens, a closed one's is <paramref name="end"/> plus the offer's delay and duration.
    /// </summary>
    public void SetupNewOffer(int id, long start, long end, bool open)
    {
        enabled = true;
        m_WaitingForDelay = false;
        m_RetryDue = false;
        string name = id.ToString(CultureInfo.InvariantCulture);
        var offer = m_Offers?.Find(name);
        if (offer == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, OfferNullError, nameof(SpecialOffer), nameof(SetupNewOffer), id), this);
            return;
        }
        // the check's answer belonged to the offer this one replaces
        if (m_FallbackNeeded != null && m_FallbackNeeded.value)
            m_FallbackNeeded.value = false;
        long now = Now();
        long delay = Delay(offer);
        long duration = Duration(offer);
        if (SaturatingAdd(End(), delay) >= now)
        {
            Set(m_OfferDelayEndTimestamp, SaturatingAdd(start, delay));
            Set(m_OfferEndTimestamp, open ? OpenEnd : SaturatingAdd(SaturatingAdd(end, delay), duration));
        }
        else
        {
            Set(m_OfferDelayEndTimestamp, now);
            Set(m_OfferEndTimestamp, SaturatingAdd(now, duration));
        }
        if (now >= DelayEnd())
        {
            Set(m_OfferEndTimestamp, SaturatingAdd(DelayEnd(), duration));
            if (m_CurrentOffer != null)
                m_CurrentOffer.value = offer;
            Set(m_OfferAvailable, true);
        }
        else
        {
            m_WaitingForDelay = true;
        }
        if (m_OfferID != null)
            m_OfferID.value = offer.name;
        m_UpdateOfferBlobs?.Raise();
    }

    private long Duration(MetaObject offer) => NonNegative(Value.ReadValue<LongValue, long>(offer, m_Enums.m_Duration, nameof(SpecialOffer), "m_Duration"));

    private long Delay(MetaObject offer) => NonNegative(Value.ReadValue<LongValue, long>(offer, m_Enums.m_Delay, nameof(SpecialOffer), "m_Delay"));

    private static long NonNegative(long value) => value < 0 ? 0 : value;

    private long End() => m_OfferEndTimestamp?.value ?? 0;

    private long DelayEnd() => m_OfferDelayEndTimestamp?.value ?? 0;

    private static long Now() => Fennick.Utils.Time.GetCurrentTimeMillis();

    public static long SaturatingAdd(long a, long b)
    {
        long sum = unchecked(a + b);
        // overflow only when both have the same sign and the sum's sign differs
        if (((a ^ sum) & (b ^ sum)) < 0)
            return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    public static long SaturatingSubtract(long a, long b)
    {
        long difference = unchecked(a - b);
        if (((a ^ b) & (a ^ difference)) < 0)
            return a < 0 ? long.MinValue : long.MaxValue;
        return difference;
    }

    private static void Set(BoolEvent? channel, bool value)
    {
        if (channel != null)
            channel.value = value;
    }

    private static void Set(LongEvent? channel, long value)
    {
        if (channel != null)
            channel.value = value;
    }
}
