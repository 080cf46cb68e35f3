using Engine;
using Fennick.Backend;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using SOEvents;
using Varnex.Context;

namespace Fennick;

/// <summary>
/// The player's read positions by room in the backend blob "ChatRoom", so unread counts survive a new device. Local
/// changes make it dirty and are uploaded on the save channel, loss of focus, quit or destruction; a blob that arrives
/// (on the backend thread only a flag is set) is applied on the next frame without making it dirty and never moves a
/// position back.
/// </summary>
public class ChatRoomBlob : SceneComponent
{
    [SerializeField] private VarnexSettingsEvent? m_Settings;
    [SerializeField] private StringIntDictionary? m_RoomsIndexes;
    [SerializeField] private ChatRoomList? m_ExistingRooms;
    [SerializeField] private SOEvent? m_UpdateChatRoomBlobs;
    [SerializeField] private string m_BlobKey = "ChatRoom";

    [NonSerialized] private bool m_Dirty;
    [NonSerialized] private Blob? m_ChatBlob;
    [NonSerialized] private int m_ReceivedBlob;
    [NonSerialized] private bool m_ReadingBlob;
    [NonSerialized] private bool m_Subscribed;
    [NonSerialized] private Action? m_OnSettings;
    [NonSerialized] private Action? m_OnSave;
    [NonSerialized] private Action<int, int>? m_OnIndexChanged;

    [Serializable]
    public class BlobData
    {
        public string roomId = string.Empty;
        public int lastReadIndex;
    }

    /// <summary>Times the blob was uploaded (tests).</summary>
    public int uploads { get; private set; }

    public bool dirty => m_Dirty;

    public void Setup(VarnexSettingsEvent? settings, StringIntDictionary? roomsIndexes, ChatRoomList? existingRooms, SOEvent? updateChatRoomBlobs)
    {
        m_Settings = settings;
        m_RoomsIndexes = roomsIndexes;
        m_ExistingRooms = existingRooms;
        m_UpdateChatRoomBlobs = updateChatRoomBlobs;
    }

    protected override void Awake()
    {
        m_Settings?.Register(m_OnSettings ??= OnSettings);
        OnSettings();
        m_RoomsIndexes?.Register(m_OnIndexChanged ??= OnIndexChanged);
        m_UpdateChatRoomBlobs?.Register(m_OnSave ??= SaveBlob);
        m_Subscribed = true;
        SaveBlob();
    }

    protected override void Update()
    {
        if (Interlocked.Exchange(ref m_ReceivedBlob, 0) == 1)
            ReadBlob();
    }

    /// <summary>Reads the blob on the next frame.</summary>
    public void ScheduleReadBlob() => Volatile.Write(ref m_ReceivedBlob, 1);

    protected override void OnDestroy()
    {
        if (m_Subscribed)
        {
            m_Settings?.Unregister(m_OnSettings!);
            if (m_OnIndexChanged != null)
                m_RoomsIndexes?.Unregister(m_OnIndexChanged);
            m_UpdateChatRoomBlobs?.Unregister(m_OnSave!);
            m_Subscribed = false;
        }
        SaveBlob();
    }

    protected override void OnApplicationQuit() => SaveBlob();

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus)
            SaveBlob();
    }

    private void OnSettings()
    {
        if (m_Settings?.value is not { } settings)
            return;
        try
        {
            m_ChatBlob = VarnexUtils.Blobs.CreateBlob(settings, m_BlobKey, OnDataUpdate, OnBlobAnswer, OnBlobAnswer);
        }
        catch (Exception e)
        {
            Log.Error($"{nameof(ChatRoomBlob)}::{nameof(OnSettings)} the blob \"{m_BlobKey}\" cannot be made: {e.Message}");
        }
    }

    // Backend thread: only the flag.
    private void OnDataUpdate(Blob blob, bool fromCache)
    {
        if (string.Equals(blob.GetName(), m_BlobKey, StringComparison.Ordinal))
            Volatile.Write(ref m_ReceivedBlob, 1);
    }

    // A failed upload is not retried until the next change.
    private static void OnBlobAnswer(Blob blob, bool fromCache)
    {
    }

    /// <summary>Applies the blob: each stored position that is ahead of the local one replaces it.</summary>
    public void ReadBlob()
    {
        if (m_ChatBlob is null || m_RoomsIndexes is null)
            return;
        m_ReadingBlob = true;
        try
        {
            object? content;
            try
            {
                content = VarnexUtils.Blobs.ReadObjectBlob(m_ChatBlob);
            }
            catch (InvalidDataException e)
            {
                Log.Error($"{nameof(ChatRoomBlob)}::{nameof(ReadBlob)} the blob \"{m_BlobKey}\" does not read ({e.Message}); it is taken as empty");
                return;
            }
            if (content is null)
                return;
            if (content is not BlobData[] entries)
            {
                Log.Error($"{nameof(ChatRoomBlob)}::{nameof(ReadBlob)} the blob \"{m_BlobKey}\" holds {content.GetType().Name}, not read positions; it is taken as empty");
                return;
            }
            var positions = m_RoomsIndexes.dictionary;
            foreach (var entry in entries)
            {
                if (entry?.roomId is null)
                    continue;
                // Unsaved progress of this device is ahead of an older blob: the higher position stays.
                if (!positions.TryGetValue(entry.roomId, out int local) || entry.lastReadIndex > local)
                    m_RoomsIndexes.Set(entry.roomId, entry.lastReadIndex);
            }
        }
        finally
        {
            m_ReadingBlob = false;
        }
    }

    private void OnIndexChanged(int previous, int value)
    {
        if (previous != value && !m_ReadingBlob)
            m_Dirty = true;
    }

    /// <summary>Uploads the positions of the rooms still listed, when one changed; without a blob yet it stays dirty.</summary>
    public void SaveBlob()
    {
        if (!m_Dirty || m_ReadingBlob || m_ChatBlob is null || m_RoomsIndexes is null)
            return;
        m_Dirty = false;
        var entries = new List<BlobData>();
        foreach (var (roomId, index) in m_RoomsIndexes.dictionary)
        {
            if (m_ExistingRooms != null && m_ExistingRooms.Exists(roomId))
                entries.Add(new BlobData { roomId = roomId, lastReadIndex = index });
        }
        try
        {
            VarnexUtils.Blobs.SetBlob(m_ChatBlob, (object)entries.ToArray());
            uploads++;
        }
        catch (NotSupportedException e)
        {
            Log.Error($"{nameof(ChatRoomBlob)}::{nameof(SaveBlob)} {e.Message}");
        }
    }
}
