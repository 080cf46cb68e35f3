using Engine;
using Fennick.Backend;
using SOEvents;
using Varnex.Context;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Keeps the offer window's two timestamps in the backend blob "OfferTimestamps", so the window survives restarts
/// and devices. The blob's data update (backend thread) only sets a flag; the read happens on the next frame, and a
/// write due in that frame waits one more, so it carries the values just read.
/// </summary>
public class SpecialOfferBlob : SceneComponent
{
    public static readonly string s_OfferTimestampKey = "OfferTimestamps";

    [Serializable]
    public class BlobData
    {
        /// <summary>The delay-end timestamp in ms, not a duration.</summary>
        public long delay;
        public long end;
    }

    [SerializeField] private VarnexSettingsEvent? m_Settings;
    [SerializeField] private LongEvent? m_OfferEndTimestamp;
    [SerializeField] private LongEvent? m_OfferDelayEndTimestamp;
    [SerializeField] private BoolEvent? m_OfferBlobReceived;
    [SerializeField] private SOEvent? m_UpdateOfferBlobs;

    [NonSerialized] private Blob? m_OfferCacheBlob;
    [NonSerialized] private bool m_ReadingBlob;
    [NonSerialized] private int m_ScheduleReadBlob;
    [NonSerialized] private bool m_ScheduleWriteBlob;
    [NonSerialized] private bool m_Subscribed;
    private Action? m_OnSettings, m_OnWriteRequest;

    /// <summary>Reads and writes done (tests).</summary>
    public int reads { get; private set; }

    public int writes { get; private set; }

    public bool writeDue => m_ScheduleWriteBlob;

    public Blob? blob => m_OfferCacheBlob;

    protected override void Awake()
    {
        m_Settings?.Register(m_OnSettings ??= OnSettings);
        m_UpdateOfferBlobs?.Register(m_OnWriteRequest ??= ScheduleWrite);
        m_Subscribed = true;
        OnSettings();
    }

    protected override void OnDestroy()
    {
        if (!m_Subscribed)
            return;
        m_Settings?.Unregister(m_OnSettings!);
        m_UpdateOfferBlobs?.Unregister(m_OnWriteRequest!);
        m_Subscribed = false;
    }

    private void ScheduleWrite() => m_ScheduleWriteBlob = true;

    private void OnSettings()
    {
        if (m_Settings?.value is not { } settings)
            return;
        try
        {
            m_OfferCacheBlob = VarnexUtils.Blobs.CreateBlob(settings, s_OfferTimestampKey, OnDataUpdate, OnBlobAnswer, OnBlobAnswer);
        }
        catch (Exception e)
        {
            Log.Error($"{nameof(SpecialOfferBlob)}::{nameof(OnSettings)} the blob \"{s_OfferTimestampKey}\" cannot be made: {e.Message}", this);
        }
    }

    // Backend thread: only the flag.
    private void OnDataUpdate(Blob updated, bool fromCache)
    {
        if (string.Equals(updated.GetName(), s_OfferTimestampKey, StringComparison.Ordinal))
            Volatile.Write(ref m_ScheduleReadBlob, 1);
    }

    // A failed write is written again with the next request.
    private static void OnBlobAnswer(Blob updated, bool fromCache)
    {
    }

    /// <summary>Reads on the next frame (as the backend's data update does).</summary>
    public void ScheduleRead() => Volatile.Write(ref m_ScheduleReadBlob, 1);

    protected override void Update()
    {
        if (Interlocked.Exchange(ref m_ScheduleReadBlob, 0) == 1)
            ReadBlob();
        else if (m_ScheduleWriteBlob)
            WriteBlob();
    }

    /// <summary>Takes both timestamps from the blob when it holds them; "received" is raised whatever it holds.</summary>
    public void ReadBlob()
    {
        m_ReadingBlob = true;
        try
        {
            reads++;
            if (Read() is { } data)
            {
                if (m_OfferEndTimestamp != null)
                    m_OfferEndTimestamp.value = data.end;
                if (m_OfferDelayEndTimestamp != null)
                    m_OfferDelayEndTimestamp.value = data.delay;
            }
            if (m_OfferBlobReceived != null)
                m_OfferBlobReceived.value = true;
        }
        finally
        {
            m_ReadingBlob = false;
        }
    }

    private BlobData? Read()
    {
        if (m_OfferCacheBlob is null)
            return null;
        object? content;
        try
        {
            content = VarnexUtils.Blobs.ReadObjectBlob(m_OfferCacheBlob);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"{nameof(SpecialOfferBlob)}::{nameof(ReadBlob)} the blob \"{s_OfferTimestampKey}\" does not read ({e.Message}); the timestamps stay", this);
            return null;
        }
        if (content is null or BlobData)
            return (BlobData?)content;
        Log.Error($"{nameof(SpecialOfferBlob)}::{nameof(ReadBlob)} the blob \"{s_OfferTimestampKey}\" holds {content.GetType().Name}, not offer timestamps; the timestamps stay", this);
        return null;
    }

    /// <summary>Stores both timestamps; while a read runs, or before the blob exists, the write stays due.</summary>
    public void WriteBlob()
    {
        if (m_ReadingBlob || m_OfferCacheBlob is null)
            return;
        var data = new BlobData { delay = m_OfferDelayEndTimestamp?.value ?? 0, end = m_OfferEndTimestamp?.value ?? 0 };
        try
        {
            VarnexUtils.Blobs.SetBlob(m_OfferCacheBlob, (object)data);
            writes++;
        }
        catch (NotSupportedException e)
        {
            Log.Error($"{nameof(SpecialOfferBlob)}::{nameof(WriteBlob)} {e.Message}", this);
        }
        m_ScheduleWriteBlob = false;
    }
}
