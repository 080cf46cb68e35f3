using Engine;
using Fennick.Backend;
using SOEvents;
using Varnex.Context;

namespace Fennick.Tutorial;

/// <summary>
/// Mirrors the tutorial's progress channels into the backend blob "TutStates", so the progress follows the account,
/// and writes the blob's content back into the channels when the backend delivers it. The blob's data update
/// (backend thread) only sets a flag; the read happens on the main thread in the next frame.
/// </summary>
public class TutorialStates : SceneComponent
{
    public static readonly string l_BlobkKey = "TutStates";

    [Serializable]
    public class State
    {
        public int[] states = System.Array.Empty<int>();
    }

    [SerializeField] private VarnexSettingsEvent? m_Settings;
    [SerializeField] private BoolEvent? m_ReceivedBlobs;
    [SerializeField] private IntEvent[] m_StateEvents = System.Array.Empty<IntEvent>();

    [NonSerialized] private State m_State = new();
    [NonSerialized] private Blob? m_StateBlob;
    // the settings object the held blob was added to: a raise with the same one keeps that blob
    [NonSerialized] private Settings? m_BlobSettings;
    [NonSerialized] private bool m_ReadingBlob;
    // written on the backend worker, taken on the main thread
    [NonSerialized] private int m_ReceivedBlob;
    // a change that found no blob yet: written as soon as there is one
    [NonSerialized] private bool m_WritePending;
    [NonSerialized] private bool m_Subscribed;
    [NonSerialized] private Action? m_OnSettingsChange, m_UpdateBlob;

    public State state => m_State;

    public Blob? blob => m_StateBlob;

    /// <summary>Blobs made and writes handed to the library (tests).</summary>
    public int blobsMade { get; private set; }

    public int writes { get; private set; }

    public bool writePending => m_WritePending;

    protected override void Awake()
    {
        m_Settings?.Register(m_OnSettingsChange ??= OnSettingsChange);
        OnSettingsChange();
        m_UpdateBlob ??= UpdateBlob;
        foreach (var channel in m_StateEvents)
            channel?.Register(m_UpdateBlob);
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Subscribed)
            return;
        m_Settings?.Unregister(m_OnSettingsChange!);
        foreach (var channel in m_StateEvents)
            channel?.Unregister(m_UpdateBlob!);
        m_Subscribed = false;
    }

    public void OnSettingsChange()
    {
        if (m_Settings?.value is not { } settings)
            return;
        // another blob for the same settings object would stay registered beside the first and read everything twice
        if (m_StateBlob != null && ReferenceEquals(settings, m_BlobSettings))
            return;
        try
        {
            m_StateBlob = VarnexUtils.Blobs.CreateBlob(settings, l_BlobkKey, OnDataUpdate, OnSuccess, OnFail);
            m_BlobSettings = settings;
            blobsMade++;
        }
        catch (Exception e)
        {
            Log.Error($"{nameof(TutorialStates)}::{nameof(OnSettingsChange)} the blob \"{l_BlobkKey}\" cannot be made: {e.Message}", this);
            return;
        }
        if (m_WritePending)
            Write();
    }

    // Backend thread: only the flag.
    public void OnDataUpdate(Blob updated, bool cashe)
    {
        if (string.Equals(updated.GetName(), l_BlobkKey, StringComparison.Ordinal))
            Volatile.Write(ref m_ReceivedBlob, 1);
    }

    public void OnSuccess(Blob updated, bool cashe)
    {
    }

    // a failed write is written again with the next change
    public void OnFail(Blob updated, bool cashe)
    {
    }

    /// <summary>Reads the blob in the next frame.</summary>
    public void ScheduleReadBlob() => Volatile.Write(ref m_ReceivedBlob, 1);

    protected override void Update()
    {
        if (Interlocked.Exchange(ref m_ReceivedBlob, 0) == 1)
            ReadBlob();
    }

    private void ReadBlob()
    {
        m_ReadingBlob = true;
        try
        {
            if (Read() is { } read)
            {
                m_State = read;
                ReadStates();
            }
            else
            {
                RaiseFrom(0);
            }
            if (m_ReceivedBlobs != null)
                m_ReceivedBlobs.value = true;
        }
        finally
        {
            m_ReadingBlob = false;
        }
    }

    private State? Read()
    {
        if (m_StateBlob is null)
            return null;
        object? content;
        try
        {
            content = VarnexUtils.Blobs.ReadObjectBlob(m_StateBlob);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"{nameof(TutorialStates)}::{nameof(ReadBlob)} the blob \"{l_BlobkKey}\" does not read ({e.Message}); the progress stays", this);
            return null;
        }
        if (content is null or State)
            return (State?)content;
        Log.Error($"{nameof(TutorialStates)}::{nameof(ReadBlob)} the blob \"{l_BlobkKey}\" holds {content.GetType().Name}, not tutorial states; the progress stays", this);
        return null;
    }

    private void ReadStates()
    {
        var states = m_State.states;
        if (states is null)
            return;
        int count = System.Math.Min(states.Length, m_StateEvents.Length);
        for (int i = 0; i < count; i++)
        {
            if (m_StateEvents[i] != null)
                m_StateEvents[i].value = states[i];
        }
        RaiseFrom(count);
    }

    private void RaiseFrom(int first)
    {
        for (int i = first; i < m_StateEvents.Length; i++)
            m_StateEvents[i]?.Raise();
    }

    private void UpdateBlob()
    {
        if (m_ReadingBlob)
            return;
        UpdateStates();
        Write();
    }

    private void UpdateStates()
    {
        if (m_State.states is null || m_State.states.Length != m_StateEvents.Length)
            m_State.states = new int[m_StateEvents.Length];
        for (int i = 0; i < m_StateEvents.Length; i++)
            m_State.states[i] = m_StateEvents[i] != null ? m_StateEvents[i].value : 0;
    }

    private void Write()
    {
        if (m_StateBlob is null)
        {
            m_WritePending = true;
            return;
        }
        try
        {
            VarnexUtils.Blobs.SetBlob(m_StateBlob, (object)m_State);
            writes++;
            m_WritePending = false;
        }
        catch (NotSupportedException e)
        {
            Log.Error($"{nameof(TutorialStates)}::{nameof(Write)} {e.Message}", this);
        }
    }
}
