using Engine;
using Fennick.Configs.Chats;
using Fennick.VarnexData;
using SOEvents;
using SOEvents.UI;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Game.Tests.Social.Chat;

/// <summary>The room list asset, the room channel and its listener.</summary>
public sealed class ChatRoomListTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    [Fact]
    public void RoomsAreFoundByIdReceiverAndLanguageAndRemovalsAreAnnounced()
    {
        var list = ConfigAsset.Create<ChatRoomList>();
        var heard = new List<string>();
        list.onAdd += r => heard.Add("+" + r.id);
        list.onRemove += r => heard.Add("-" + r.id);
        list.Add(new ChatRoom("g", Languages.German, "me", 2, null));
        list.Add(new ChatRoom(EChatRoomTypes.Private, "p", "p2", "me", 3, EChatMemberRoles.Pending));

        Assert.Equal((0, 1, 0, -1), (list.FindIndexByLanguage(Languages.German), list.FindIndexByReceiverId("p2"), list.FindIndexByRoomId("g"), list.FindIndexByRoomId("x")));
        Assert.Null(list[5]);
        list[5] = new ChatRoom();
        Assert.Equal(2, list.Count);
        Assert.True(list.RemoveById("g"));
        Assert.False(list.RemoveById("g"));
        Assert.Equal("p", list.Find("p")!.id);
        Assert.Equal(new[] { "+g", "+p", "-g" }, heard);
    }

    [Fact]
    public void TheChannelTransfersAndClearsItsRoomAndTheListenerHandsItOn()
    {
        var active = ConfigAsset.Create<ChatRoomEvent>();
        var selected = ConfigAsset.Create<ChatRoomEvent>();
        var room = new ChatRoom("g", Languages.English, "me", 2, null);
        selected.value = room;
        var shown = new List<ChatRoom?>();
        var target = new SceneObject("Target");
        var listener = target.AddComponent<Recorder>();
        listener.m_Rooms = shown;
        var holder = new SceneObject("Listener");
        holder.SetActive(false);
        var component = holder.AddComponent<ChatRoomListener>();
        SerializedSet(component, "m_Event", active);
        var response = (ChatRoomListener.ChatRoomUnityEvent)Get(component, "m_Response");
        response.AddListener(listener.Show);
        holder.SetActive(true);

        active.TrasferValue(selected);
        active.Clear();

        Assert.Equal(new ChatRoom?[] { null, room, null }, shown);
    }

    public sealed class Recorder : SceneComponent
    {
        public List<ChatRoom?> m_Rooms = new();

        public void Show(ChatRoom? room) => m_Rooms.Add(room);
    }

    private static object Get(object target, string field)
        => target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(target)!;

    private static void SerializedSet(object target, string field, object value)
    {
        for (var type = target.GetType(); type != null; type = type.BaseType)
        {
            var info = type.GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
            if (info != null)
            {
                info.SetValue(target, value);
                return;
            }
        }
    }
}
