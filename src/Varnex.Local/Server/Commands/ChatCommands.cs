/*
 * Answers the chat commands over the chat store in c.Backend.Chat, working inside the command's
 * transaction. Register binds the handlers to their wire names; a handler checks the payload,
 * reads or changes rooms and fills c.Answer, and a broken rule throws CommandFailure. CanRead
 * decides who may see a room, directly for GetRooms and PostToChat and through ReadableRoom for
 * lengths and pages. A private room moves through member roles: PostToChat opens it with an
 * inviter and a pending member, then checks the sender's role, appends the post and lets
 * FollowStep change the roles. MutePlayer alone works on the player's document instead of the chat
 * store.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Social;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// Chat rooms: the room list, room records, lengths and pages of posts, posting with the private-room steps, leaving
/// a private room and muting. A friend is a player with whom a private room exists; there is no other friend list.
/// </summary>
internal static class ChatCommands
{
    /// <summary>
    /// The post types must stay one unbroken range, because PostToChat accepts a number by
    /// comparing it with PostDefault and PostLeave. A new type also needs a case in that method's
    /// role check, where an unlisted type is refused.
    /// </summary>
    public const int PostDefault = 0;
    public const int PostInvite = 1;
    public const int PostAcceptInvite = 2;
    public const int PostDeclineInvite = 3;
    public const int PostLeave = 4;

    public static void Register(CommandTable table)
    {
        table.AddBuiltIn("roomlist", RoomList);
        table.AddNamed("getrooms", GetRooms);
        table.AddNamed("getroomlength", GetRoomLength);
        table.AddNamed("getroomposts", GetRoomPosts);
        table.AddNamed("posttochat", PostToChat);
        table.AddNamed("leaveprivate", LeavePrivate);
        table.AddNamed("muteplayer", MutePlayer);
    }

    /// <summary>The six global rooms (made on first use) and every open room the signed-in player is in.</summary>
    private static void RoomList(CommandContext c)
    {
        var rooms = new JArray();
        foreach (var id in GlobalRooms(c))
        {
            rooms.Add(id);
        }
        foreach (var id in c.Backend.Chat.RoomsOf(c.Transaction, c.Account))
        {
            rooms.Add(id);
        }
        c.Answer["rooms"] = rooms;
    }

    /// <summary>
    /// Yields one room id per language, from 0 up to ChatStore.Languages - 1. As an iterator it
    /// calls GlobalRoom only while the caller advances, so it must be enumerated while the
    /// transaction is open, and a caller that stops early leaves the later languages untouched.
    /// </summary>
    public static IEnumerable<string> GlobalRooms(CommandContext c)
    {
        var opening = c.Backend.Content.Social.GlobalOpening;
        for (var language = 0; language < ChatStore.Languages; language++)
        {
            yield return c.Backend.Chat.GlobalRoom(c.Transaction, language, c.Now,
                () => opening.Select(p => ("", new Profile("", 0, 0, p.Nick, 0, 0).Body(p.Message, "", PostDefault))));
        }
    }

    private static void GetRooms(CommandContext c)
    {
        var id = Text(c.PayloadObject(), "rid") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"rid\" must name a room");
        // A missing room, a closed one and one the player is not in all give the same JSON null,
        // whereas ReadableRoom turns these cases into a failure.
        if (c.Backend.Chat.Room(c.Transaction, id) is not { } room || !CanRead(c, room, out var member))
        {
            c.AnswerNull = true;
            return;
        }
        // The descriptor's shape depends on the type: [type, language] for a global room, [type,
        // 0, account, account] for a private room with two members, and [type, 0, squad] for the
        // rest.
        var descriptor = new JArray(room.Type);
        string? receiver = null;
        switch (room.Type)
        {
            case ChatStore.Global:
                descriptor.Add(room.Language);
                break;
            case ChatStore.Private:
                var members = c.Backend.Chat.Members(c.Transaction, room.Id);
                descriptor.Add(0);
                foreach (var participant in members)
                {
                    descriptor.Add(participant.Account);
                }
                // MemberRow is a struct, so when no other member is found the default row's
                // Account is null and the receiver stays null.
                var other = members.FirstOrDefault(m => m.Account != c.Account).Account;
                if (other != null && Profile.Load(c.Backend.Store, c.Transaction, other) is { } profile)
                {
                    receiver = profile.Receiver();
                }
                break;
            default:
                descriptor.Add(0);
                descriptor.Add(room.Squad);
                break;
        }
        c.Answer[room.Id] = new JObject
        {
            ["room"] = AccountStore.Compact(descriptor),
            ["receiver"] = receiver,
            ["role"] = member?.Role ?? ChatStore.RoleNone,
        };
    }

    private static void GetRoomLength(CommandContext c)
    {
        var room = ReadableRoom(c, c.PayloadObject());
        var length = c.Backend.Chat.Length(c.Transaction, room.Id);
        c.Answer["id"] = room.Id;
        c.Answer["length"] = length;
        c.Answer["left"] = length;
    }

    /// <summary>
    /// A page of posts: an index below 0 counts from the newest (-1 is the newest), both bounds are included, the page
    /// starts no lower than "lim", and a wider range gives its newest posts up to the page limit.
    /// </summary>
    private static void GetRoomPosts(CommandContext c)
    {
        var request = c.PayloadObject();
        var room = ReadableRoom(c, request);
        var length = c.Backend.Chat.Length(c.Transaction, room.Id);
        // Without bounds the request means 0 to -1, the whole history, which PageRange then cuts
        // to its newest PageLimit posts.
        var (first, last) = PageRange(length, Number(request, "start") ?? 0, Number(request, "end") ?? -1, Number(request, "lim"), c.Backend.Content.Social.PageLimit);
        var posts = new JArray();
        // An empty room gives first 0 and last -1, so the store is not asked and the answer
        // carries an empty list with the length.
        if (first <= last)
        {
            foreach (var post in c.Backend.Chat.Posts(c.Transaction, room.Id, first, last))
            {
                posts.Add(new JObject { ["id"] = post.Index, ["pid"] = post.Author, ["time"] = post.Time, ["data"] = post.Body });
            }
        }
        c.Answer["id"] = room.Id;
        c.Answer["length"] = length;
        c.Answer["left"] = length;
        c.Answer["posts"] = posts;
    }

    /// <summary>
    /// Turns the requested bounds into real indexes. With length 50, start -20, end -1 and a page
    /// limit of 10, the range 30 to 49 is too wide and becomes 40 to 49; a "lim" of 45 would give
    /// 45 to 49. First may come out greater than last, which means an empty page, and callers must
    /// check for it.
    /// </summary>
    public static (long First, long Last) PageRange(long length, long start, long end, long? limit, int pageLimit)
    {
        var first = start < 0 ? length + start : start;
        var last = end < 0 ? length + end : end;
        // The outer bound of 0 catches a start that reaches back past the oldest post: length 5
        // and start -20 give -15, raised to 0.
        first = Math.Max(Math.Max(first, limit ?? 0), 0);
        last = Math.Min(last, length - 1);
        if (last - first + 1 > pageLimit)
        {
            // This can only raise first, so the lower bound set by the limit still holds.
            first = last - pageLimit + 1;
        }
        return (first, last);
    }

    /// <summary>
    /// Finds the room by "rid" first and by "pid" only when "rid" is unusable. A first invitation
    /// creates its room and returns early; other posts go on to the shared checks of room,
    /// membership and role below.
    /// </summary>
    private static void PostToChat(CommandContext c)
    {
        var request = c.PayloadObject();
        var rules = c.Backend.Content.Social;
        var type = request["type"] is { Type: not JTokenType.Null } typeToken
            ? typeToken.Type == JTokenType.Integer ? typeToken.Value<int>() : throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"type\" must be a number")
            : PostDefault;
        if (type is < PostDefault or > PostLeave)
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"there is no post type {type}");
        }
        var message = Text(request, "msg") ?? "";
        // Length counts UTF-16 units, so an emoji outside the basic plane uses up two of the
        // limit.
        if (message.Length > rules.MessageLimit)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"a post holds at most {rules.MessageLimit} characters");
        }
        var reply = Text(request, "rpl") ?? "";
        var me = Profile.Of(c.Account, c.Document, c.Backend.Store.Nick(c.Transaction, c.Account));
        var chat = c.Backend.Chat;
        string roomId;
        if (Text(request, "rid") is { } rid)
        {
            roomId = rid;
        }
        else if (Text(request, "pid") is { } pid)
        {
            if (pid == c.Account || c.Backend.Store.Revision(c.Transaction, pid) == null)
            {
                throw new CommandFailure(ErrorCodes.PlayerNotFound, "an invitation needs another player");
            }
            // With a room already open, an invitation is answered with that room's id and its
            // message is not stored; any other type continues with the room as if "rid" had named
            // it.
            if (chat.OpenPrivateRoom(c.Transaction, c.Account, pid) is { } open)
            {
                if (type == PostInvite)
                {
                    // A second invitation never makes a second room.
                    c.Answer["i"] = 0;
                    c.Answer["rid"] = open;
                    return;
                }
                roomId = open;
            }
            else
            {
                if (type != PostInvite)
                {
                    throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "a private room opens with an invitation");
                }
                // ChatStore.Languages is one past the last language index that GlobalRooms uses,
                // so the value belongs to no global room.
                roomId = chat.CreateRoom(c.Transaction, ChatStore.Private, ChatStore.Languages, null, c.Now);
                // Neither role may send a default post yet, since that needs RolePrivate. The
                // inviter can only leave, while the pending player can accept, decline or leave.
                chat.Join(c.Transaction, roomId, c.Account, ChatStore.RoleInviter, c.Now);
                chat.Join(c.Transaction, roomId, pid, ChatStore.RolePending, c.Now);
                c.Answer["i"] = chat.Append(c.Transaction, roomId, c.Account, c.Now, me.Body(message, reply, PostInvite));
                c.Answer["rid"] = roomId;
                return;
            }
        }
        else
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, "a post needs \"rid\" or \"pid\"");
        }
        var room = chat.Room(c.Transaction, roomId) is { Closed: false } found ? found : throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "there is no such open room");
        if (room.Type != ChatStore.Private && type != PostDefault)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "only private rooms take invitation and leave posts");
        }
        if (!CanRead(c, room, out var member))
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the player is not in the room");
        }
        if (room.Type == ChatStore.Private)
        {
            // CanRead returned true for a room that is not global, so member is set here. An
            // invitation sent to an existing room by "rid" falls to the last case and is refused.
            var allowed = type switch
            {
                PostDefault => member!.Value.Role == ChatStore.RolePrivate,
                PostAcceptInvite or PostDeclineInvite => member!.Value.Role == ChatStore.RolePending,
                PostLeave => true,
                _ => false,
            };
            if (!allowed)
            {
                throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"post type {type} is not this player's step in the room (role {member!.Value.Role})");
            }
        }
        // The post is stored before FollowStep runs, so an acceptance precedes the backend's empty
        // post, and the answer holds the index of the player's own post.
        var index = chat.Append(c.Transaction, room.Id, c.Account, c.Now, me.Body(message, reply, type));
        if (room.Type == ChatStore.Private)
        {
            FollowStep(c, room.Id, type, me);
        }
        c.Answer["i"] = index;
        c.Answer["rid"] = room.Id;
    }

    /// <summary>What a private room's step does to its members.</summary>
    private static void FollowStep(CommandContext c, string room, int type, Profile me)
    {
        var chat = c.Backend.Chat;
        var members = chat.Members(c.Transaction, room);
        switch (type)
        {
            // Everyone becomes RolePrivate, which is what lets both sides send default posts from
            // now on.
            case PostAcceptInvite:
                foreach (var member in members)
                {
                    chat.SetRole(c.Transaction, room, member.Account, ChatStore.RolePrivate);
                }
                // The room becomes private with the backend's own empty post, its third.
                chat.Append(c.Transaction, room, c.Account, c.Now, me.Body("", "", PostDefault));
                break;
            // Only the decliner goes out and the room stays open here; LeavePrivate closes it once
            // no member is in.
            case PostDeclineInvite:
                chat.SetRole(c.Transaction, room, c.Account, ChatStore.RoleNone);
                chat.Leave(c.Transaction, room, c.Account, c.Now);
                break;
            // Applies whichever side leaves, as long as someone is still pending. In an accepted
            // room a leave post changes no role, and in neither case does it take the member out;
            // that is the work of LeavePrivate.
            case PostLeave when members.Any(m => m.Role == ChatStore.RolePending):
                // Left before it was accepted: nobody can accept it any more.
                foreach (var member in members)
                {
                    chat.SetRole(c.Transaction, room, member.Account, ChatStore.RoleNone);
                }
                break;
        }
    }

    private static void LeavePrivate(CommandContext c)
    {
        var id = Text(c.PayloadObject(), "rid") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"rid\" must name a room");
        var chat = c.Backend.Chat;
        if (chat.Room(c.Transaction, id) is not { Type: ChatStore.Private } room)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "only a private room can be left");
        }
        chat.Leave(c.Transaction, room.Id, c.Account, c.Now);
        // The members are read after Leave so that the caller already counts as out; the last one
        // to go closes the room.
        if (!room.Closed && chat.Members(c.Transaction, room.Id).All(m => !m.In))
        {
            chat.Close(c.Transaction, room.Id);
        }
        c.Answer["rid"] = room.Id;
    }

    /// <summary>Mutes the player, or unmutes one already muted; the document is sent again.</summary>
    private static void MutePlayer(CommandContext c)
    {
        var pid = Text(c.PayloadObject(), "pid") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"pid\" must name a player");
        var mute = c.Section("mute");
        // Remove returns false when the player was not muted, and only then is the entry added, so
        // sending the same "pid" twice restores the first state.
        if (!mute.Remove(pid))
        {
            mute[pid] = 1;
        }
        c.Answer["mute"] = mute.DeepClone();
        // The mute list lives in the document, so the change must be flagged to be stored; the
        // other handlers here write to the chat store and leave the flag alone.
        c.Changed = true;
    }

    /// <summary>Global rooms are open to every account; any other room only to its current members.</summary>
    private static bool CanRead(CommandContext c, RoomRow room, out MemberRow? member)
    {
        // Member stays null for a global room. For any other type a true result guarantees a
        // member row, and PostToChat relies on that when it reads the role.
        member = room.Type == ChatStore.Global ? null : c.Backend.Chat.Member(c.Transaction, room.Id, c.Account);
        return !room.Closed && (room.Type == ChatStore.Global || member is { In: true });
    }

    private static RoomRow ReadableRoom(CommandContext c, JObject request)
    {
        var id = Text(request, "rid") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"rid\" must name a room");
        if (c.Backend.Chat.Room(c.Transaction, id) is not { } room || !CanRead(c, room, out _))
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the player is not in that room");
        }
        return room;
    }

    /// <summary>
    /// A missing key, a value that is not a string and an empty string all give null, so "rid": 5
    /// is treated exactly like no "rid".
    /// </summary>
    public static string? Text(JObject request, string key)
        => request[key] is JValue { Type: JTokenType.String } value && (string?)value is { Length: > 0 } text ? text : null;

    /// <summary>
    /// Absent and JSON null both give null, leaving the default to the caller. Anything but an
    /// integer token throws, including "5" and 3.0.
    /// </summary>
    public static long? Number(JObject request, string key)
        => request[key] switch
        {
            null or { Type: JTokenType.Null } => null,
            { Type: JTokenType.Integer } value => value.Value<long>(),
            _ => throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"\"{key}\" must be a whole number"),
        };
}
