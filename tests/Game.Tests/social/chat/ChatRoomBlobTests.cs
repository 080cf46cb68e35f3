using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Game.Tests.Backend.Embedded;
using SOEvents;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Game.Tests.Social.Chat;

/// <summary>The read-position blob on the embedded backend: uploads on change only, applying never dirties, and never moves a position back.</summary>
public sealed class ChatRoomBlobTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly EmbeddedSession m_Session = new();
    private readonly VarnexSettingsEvent m_Settings = ConfigAsset.Create<VarnexSettingsEvent>();
    private readonly SOEvent m_Save = ConfigAsset.Create<SOEvent>();
    private readonly ChatRoomList m_Rooms = ConfigAsset.Create<ChatRoomList>();
    private ChatRoomBlob? m_Blob;

    public ChatRoomBlobTests()
    {
        m_Rooms.Add(new ChatRoom("g", Languages.English, "me", 2, null));
        m_Rooms.Add(new ChatRoom("h", Languages.German, "me", 2, null));
    }

    public void Dispose()
    {
        m_Session.Dispose();
        m_Host.Reset();
    }

    // A run of the game: the blob component made from the settings, the library started, the stored blob applied.
    private (ChatRoomBlob Blob, StringIntDictionary Positions) Run(Action<StringIntDictionary>? beforeStart = null)
    {
        var positions = ConfigAsset.Create<StringIntDictionary>();
        m_Settings.value = m_Session.settings;
        var holder = new SceneObject("ChatRoomBlob");
        holder.SetActive(false);
        m_Blob = holder.AddComponent<ChatRoomBlob>();
        m_Blob.Setup(m_Settings, positions, m_Rooms, m_Save);
        holder.SetActive(true);
        beforeStart?.Invoke(positions);
        m_Session.Start();
        Settle();
        return (m_Blob, positions);
    }

    // The library's callbacks of the last sends, then a frame for the component.
    private void Settle()
    {
        for (int i = 0; i < 5; i++)
            m_Session.Pump();
        m_Host.Step();
    }

    private void Restart()
    {
        if (m_Blob != null)
            SceneObject.Destroy(m_Blob.sceneObject);
        m_Host.Step();
        m_Session.Restart();
    }

    [Fact]
    public void TwoChangesGiveOneUploadOfTheListedRoomsAndApplyingItOrItsEchoNeverMakesItDirty()
    {
        var (blob, positions) = Run();
        positions.Set("g", 4);
        positions.Set("h", 7);
        positions.Set("gone", 9);

        m_Save.Raise();
        m_Save.Raise();
        Assert.Equal(1, blob.uploads);

        // The backend sends our own write back as new content.
        Settle();
        Assert.False(blob.dirty);
        Assert.Equal(new Dictionary<string, int> { ["g"] = 4, ["h"] = 7, ["gone"] = 9 }, positions.dictionary);
        m_Save.Raise();
        Assert.Equal(1, blob.uploads);

        Restart();
        var (next, stored) = Run();
        Assert.Equal(new Dictionary<string, int> { ["g"] = 4, ["h"] = 7 }, stored.dictionary);
        Assert.False(next.dirty);
        Assert.Equal(0, next.uploads);
    }

    [Fact]
    public void AnOlderBlobDoesNotLowerAPositionThisDeviceHasNotSavedYet()
    {
        var (_, positions) = Run();
        positions.Set("g", 4);
        positions.Set("h", 7);
        m_Save.Raise();
        Settle();

        Restart();
        var (blob, local) = Run(p => p.Set("g", 9));

        Assert.Equal(new Dictionary<string, int> { ["g"] = 9, ["h"] = 7 }, local.dictionary);
        Assert.True(blob.dirty);
        SceneObject.Destroy(blob.sceneObject);
        m_Host.Step();
        Assert.Equal(1, blob.uploads);
    }

    [Fact]
    public void BlobContentThatIsNotReadPositionsIsLoggedAndTakenAsEmpty()
    {
        var other = VarnexUtils.Blobs.CreateBlob(m_Session.settings, "ChatRoom", (_, _) => { }, (_, _) => { }, (_, _) => { });
        m_Session.Start();
        VarnexUtils.Blobs.SetBlob(other, "not positions");
        Settle();
        Restart();
        using var log = Log.Capture();

        var (blob, positions) = Run(p => p.Set("g", 2));

        Assert.Equal(new Dictionary<string, int> { ["g"] = 2 }, positions.dictionary);
        Assert.Contains(log.Errors, l => l.message.StartsWith("ChatRoomBlob::ReadBlob", StringComparison.Ordinal));
        Assert.True(blob.dirty);
    }
}
