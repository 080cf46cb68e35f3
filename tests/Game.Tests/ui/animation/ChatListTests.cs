/*
 * Feeds a chat room with a first page, a pending post, its stored echo and an older page, and
 * checks after a few frames that the list built over the room's post table shows them. The text is
 * read from the row object that the list attached to the data.
 */
using Engine;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Fennick.TestFixtures.Chat;
using Varnex.Plugins.Chat;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Game.Tests.UI.Animation;

/// <summary>The variable-height list over a real room's post table with real chat rows.</summary>
public sealed class ChatListTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The message goes into the JSON unescaped, so it must not contain quotes or backslashes. The
    /// fourth element is the text that a row shows.
    /// </summary>
    private static string Body(string message) => "[3,1,\"Nick\",\"" + message + "\",\"\",0]";

    /// <summary>
    /// Post ids run from first to first + count - 1, so the room length is one past the newest id.
    /// </summary>
    private static ChatRoom Page(int first, int count)
    {
        var page = new ChatRoom { roomLength = first + count, posts = ChatData.CreateEmpty() };
        page.posts.SetData(Enumerable.Range(first, count).Select(i => new ChatRowData(i, "p2", Body("post " + i), i)).ToList());
        return page;
    }

    /// <summary>
    /// Gives null for a row without an object, so comparing with a text also proves that the row is
    /// shown.
    /// </summary>
    private static string? Shown(ChatRowData row) => row.m_Object?.GetComponent<Fennick.Table.Chats.ChatRow>()?.m_MessageField.text;

    [Fact]
    public void LivePostsEchoesAndAnOlderPageShowInTheRowsOfTheList()
    {
        var room = new ChatRoom("g", Languages.English, "me", 2, null);
        room.InsertLatestPostHistory(Page(100, 5));
        var list = ChatListScene.BuildChat(room.posts!);
        m_Host.StepFrames(4);
        Assert.Equal("post 104", Shown(room.posts!.data![^1]));

        // The echo comes from the same player and must take the place of the pending post under
        // the stored id 105, with the stored text.
        room.AddPending(Body("mine"), 1);
        room.OnMessageReceived(105, new Message(new PlayerId("me"), 2, Body("mine, as stored"), false));
        m_Host.StepFrames(2);
        var echoed = room.posts.data![^1];
        Assert.Equal((105, "mine, as stored"), (echoed.m_RowId, Shown(echoed)));

        int pages = 0;
        room.posts.m_OnInsertRange += (_, _) => pages++;
        room.InsertLatestPostHistory(Page(50, 50));
        m_Host.StepFrames(2);

        Assert.Equal(1, pages);
        // 5 first posts, 1 echoed post and 50 older ones make 56; a pending post left behind would
        // make 57.
        Assert.Equal(56, room.posts.count);
        Assert.Equal(56, list.rowDataMap.Distinct().Count());
        Assert.Equal("mine, as stored", Shown(room.posts.data![^1]));
    }
}
