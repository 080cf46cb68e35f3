/*
 * Runs squads from creation to dissolution and builds the records that describe them. Register
 * binds the handlers, which work in c.Transaction through c.Backend.Squads and put most permission
 * questions to SquadRoles. A membership is held in three places: the squad store, the squad's chat
 * room and "squadId" in the player's document. AddMember and RemoveMember change all three
 * together, and Configure does the same for a founder, so membership changes should go through
 * them. The handlers make their checks before their first write, and SquadRecord reads the store
 * back, so it has to come after the writes.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Social;

namespace Varnex.Local.Server.Commands;

/// <summary>
/// Squads: creating and editing (paid), joining by the squad's access, invitations and requests, roles, leaving and
/// kicking, and the records of squads, members and mail. The player document's "squadId" and the squad room's members
/// follow every change.
/// </summary>
internal static class SquadCommands
{
    /// <summary>
    /// Only sent in a squad record, for a priced crest the squad has no entry for; it is not
    /// written to the store here.
    /// </summary>
    private const int CrestUnlocked = 1;
    /// <summary>
    /// Written for the crest a squad wears. The ownership test in Configure accepts this state or a
    /// higher one, so a stored 1 would not count as owned.
    /// </summary>
    private const int CrestPurchased = 2;

    public static void Register(CommandTable table)
    {
        // Creating and editing share one method, so the same limits on name, description, access
        // and crest, and the same price, apply to both.
        table.AddNamed("createsquad", c => Configure(c, create: true));
        table.AddNamed("editsquad", c => Configure(c, create: false));
        table.AddNamed("requestjoin", RequestJoin);
        table.AddNamed("changerole", ChangeRole);
        table.AddNamed("leavesquad", LeaveSquad);
        table.AddNamed("getsquad", GetSquad);
        table.AddNamed("getsquadlist", GetSquadList);
        table.AddNamed("getmail", GetMail);
        table.AddNamed("getsquadmemb", GetSquadMember);
    }

    /// <summary>
    /// Checks the whole form, charges, then writes. A field missing from an edit keeps its current
    /// value. In a creation it falls back to a default: an empty description, open access and the
    /// default crest. The name has no usable default and must be sent.
    /// </summary>
    private static void Configure(CommandContext c, bool create)
    {
        var request = c.PayloadObject();
        var rules = c.Backend.Content.Social;
        var squads = c.Backend.Squads;
        var own = squads.Membership(c.Transaction, c.Account);
        if (create && own != null)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the player is already in a squad");
        }
        // Also refuses a player who is in no squad, because the pattern fails on a null
        // membership.
        if (!create && (own is not { } editor || !SquadRoles.CanEditSquad(editor.Role)))
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "only a Commander or Deputy edits the squad");
        }
        // Null throughout a creation, since a player who already has a squad was refused above.
        // The fallbacks below rely on that to tell the two cases apart.
        var current = own is { } member ? squads.Squad(c.Transaction, member.Squad) : null;
        var name = request.Value<string>("name") ?? current?.Name ?? "";
        // A name missing from a creation has become "" and fails here. Trimming serves only the
        // test for a blank name; the name is stored with the spaces it came with.
        if (name.Trim().Length == 0 || name.Length > rules.SquadNameLength || name.Any(char.IsControl))
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"a squad name has 1 to {rules.SquadNameLength} characters and no control characters");
        }
        // An edit passes its own squad id, because a squad that keeps its name already bears it; a
        // creation passes null.
        if (squads.NameTaken(c.Transaction, name, current?.Id))
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"the squad name {name} is taken");
        }
        var description = request.Value<string>("desc") ?? current?.Description ?? "";
        // A line feed is the one control character allowed, so a tab or carriage return is
        // refused. An empty text is valid and clears the description, while a missing one keeps
        // it.
        if (description.Length > rules.SquadDescriptionLength || description.Any(ch => char.IsControl(ch) && ch != '\n'))
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"a squad description has at most {rules.SquadDescriptionLength} characters");
        }
        var access = (int)(ChatCommands.Number(request, "access") ?? current?.Access ?? SquadRoles.Open);
        // Relies on Open being the lowest access number and Closed the highest; a new access value
        // has to lie between them.
        if (access is < SquadRoles.Open or > SquadRoles.Closed)
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"there is no squad access {access}");
        }
        var crest = ChatCommands.Number(request, "crest") ?? current?.Crest ?? rules.DefaultSquadCrest;
        // The upper bound makes the casts of the crest to int below lossless.
        if (crest is < 0 or > int.MaxValue)
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, "a crest is a number from 0");
        }
        // A crest for sale is worn only once the squad has bought it.
        if (crest != current?.Crest && rules.SquadCrestPrices.ContainsKey((int)crest)
            && !(current is { } shown && squads.Crests(c.Transaction, shown.Id).TryGetValue((int)crest, out var owned) && owned >= CrestPurchased))
        {
            // During a creation no squad exists yet to own anything, so every crest in the price
            // table ends here. A crest without a price passes, and so does the one the squad
            // already wears.
            throw new CommandFailure(ErrorCodes.ObjectIdNotValid, $"the squad does not own the crest {crest}");
        }
        // Comes after the checks, so a refused form costs nothing. An edit pays the same price as
        // a creation.
        Charge(c, rules.SquadCurrency, rules.SquadPrice);
        string id;
        if (create)
        {
            id = Social.ChatStore.NewId();
            squads.Create(c.Transaction, id, name, description, access, (int)crest, c.Now);
            squads.AddMember(c.Transaction, id, c.Account, SquadRoles.Commander, c.Now);
            var chat = c.Backend.Chat;
            // The room is created with the squad's id, and AddMember and RemoveMember later ask
            // for the room by that id.
            var room = chat.CreateRoom(c.Transaction, Social.ChatStore.Squad, Social.ChatStore.Languages, id, c.Now);
            chat.Join(c.Transaction, room, c.Account, Social.ChatStore.RoleNone, c.Now);
            // Built from the document in memory, so it reflects what this command has already
            // changed there.
            var me = Profile.Of(c.Account, c.Document, c.Backend.Store.Nick(c.Transaction, c.Account));
            // The founder's first two messages are the squad's name and then its description,
            // which is posted even when empty.
            chat.Append(c.Transaction, room, c.Account, c.Now, me.Body(name, "", ChatCommands.PostDefault));
            chat.Append(c.Transaction, room, c.Account, c.Now, me.Body(description, "", ChatCommands.PostDefault));
            SetSquadId(c, c.Account, id);
        }
        else
        {
            id = current!.Value.Id;
            squads.Edit(c.Transaction, id, name, description, access, (int)crest);
        }
        // The worn crest is recorded as purchased even when it has no price, so the squad record
        // lists it with state 2.
        squads.PutCrest(c.Transaction, id, (int)crest, CrestPurchased);
        // The mail is included because a founder, Commander or Deputy is the only one who gets
        // this far.
        c.Answer = SquadRecord(c, id, withMail: true);
    }

    /// <summary>Takes the price from the document in this command's transaction; a short balance is refused.</summary>
    private static void Charge(CommandContext c, string currency, long price)
    {
        // A missing balance counts as 0. A balance equal to the price is enough: 100 against a
        // price of 100 leaves 0.
        var balance = c.Document.Value<long?>(currency) ?? 0;
        if (balance < price)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"the squad costs {price} {currency}, the player has {balance}");
        }
        c.Document[currency] = balance - price;
        // The new balance exists only in the document in memory until the command stores it, which
        // this flag asks for.
        c.Changed = true;
    }

    private static void RequestJoin(CommandContext c)
    {
        var request = c.PayloadObject();
        var delete = request.Value<bool?>("del") ?? false;
        // "pid" means the caller acts for their squad towards that player; "sqid" means they act
        // for themselves towards that squad. When both are sent, "pid" wins. "del" turns either
        // one into a withdrawal or refusal.
        if (ChatCommands.Text(request, "pid") is { } player)
        {
            Invite(c, player, delete);
        }
        else if (ChatCommands.Text(request, "sqid") is { } squad)
        {
            Join(c, squad, delete);
        }
        else
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"requestjoin\" needs \"sqid\" or \"pid\"");
        }
    }

    /// <summary>The player joins, asks to join, withdraws a request or declines an invitation.</summary>
    private static void Join(CommandContext c, string squadId, bool delete)
    {
        var squads = c.Backend.Squads;
        if (delete)
        {
            // Mail is addressed by squad and player, whichever side wrote it, so one delete serves
            // both withdrawing a request and declining an invitation.
            squads.DeleteMail(c.Transaction, squadId, c.Account);
            return;
        }
        if (squads.Membership(c.Transaction, c.Account) != null)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the player is already in a squad");
        }
        var squad = squads.Squad(c.Transaction, squadId) ?? throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"there is no squad {squadId}");
        // Applies to requests as well as direct joins, so a full squad collects no new requests.
        // With a limit of 30, a squad of 29 passes and one of 30 is refused.
        if (squads.Size(c.Transaction, squadId) >= c.Backend.Content.Social.SquadSize)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the squad is full");
        }
        // Mail the player wrote is a request and does not count; only an invitation from the squad
        // lets them past the access setting, even into a closed squad.
        var invited = squads.Mail(c.Transaction, squadId, c.Account, c.Now) is { Invitation: true };
        if (invited || squad.Access == SquadRoles.Open)
        {
            AddMember(c, squadId, c.Account);
            // The new member starts as a Recruit, so the record leaves out the squad's mail.
            c.Answer = SquadRecord(c, squadId, withMail: false);
            return;
        }
        if (squad.Access == SquadRoles.Closed)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "a closed squad takes only players it invited");
        }
        // Reached when the access is neither open nor closed: the request waits until someone who
        // may invite answers it through Invite, or until it expires.
        squads.PutMail(c.Transaction, squadId, c.Account, invitation: false, c.Now + c.Backend.Content.Social.MailExpiryMillis);
    }

    /// <summary>The squad invites a player (or accepts his request), or withdraws the invitation (or refuses the request).</summary>
    private static void Invite(CommandContext c, string player, bool delete)
    {
        var squads = c.Backend.Squads;
        // The squad is taken from the caller's own membership, so a payload cannot invite on
        // behalf of another squad.
        if (squads.Membership(c.Transaction, c.Account) is not { } me || !SquadRoles.CanInvite(me.Role))
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "only a Commander, Deputy or Officer invites");
        }
        if (delete)
        {
            // Needs no look at the mail's direction: an invitation is withdrawn and a request
            // refused by the same delete.
            squads.DeleteMail(c.Transaction, me.Squad, player);
            return;
        }
        // A null revision is taken to mean that the account does not exist.
        if (c.Backend.Store.Revision(c.Transaction, player) == null)
        {
            throw new CommandFailure(ErrorCodes.PlayerNotFound, $"there is no player {player}");
        }
        if (squads.Membership(c.Transaction, player) != null)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the player is already in a squad");
        }
        // The player has already asked to join, so inviting them completes the matter and they
        // become a member at once.
        if (squads.Mail(c.Transaction, me.Squad, player, c.Now) is { Invitation: false })
        {
            // The size matters only when the player enters now. A full squad may still send an
            // invitation, because Join counts the members again when it is taken up.
            if (squads.Size(c.Transaction, me.Squad) >= c.Backend.Content.Social.SquadSize)
            {
                throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the squad is full");
            }
            AddMember(c, me.Squad, player);
            return;
        }
        squads.PutMail(c.Transaction, me.Squad, player, invitation: true, c.Now + c.Backend.Content.Social.MailExpiryMillis);
    }

    /// <summary>
    /// Callers must already have checked that the account is in no squad and that there is a free
    /// place; neither is tested here.
    /// </summary>
    private static void AddMember(CommandContext c, string squad, string account)
    {
        var squads = c.Backend.Squads;
        // Names the account but no squad, so the player's pending mail with other squads goes too,
        // not only the entry that led here.
        squads.DeleteMailOf(c.Transaction, account);
        squads.AddMember(c.Transaction, squad, account, SquadRoles.Recruit, c.Now);
        // A squad without a room still takes the member.
        if (c.Backend.Chat.SquadRoom(c.Transaction, squad) is { } room)
        {
            c.Backend.Chat.Join(c.Transaction, room, account, Social.ChatStore.RoleNone, c.Now);
        }
        SetSquadId(c, account, squad);
    }

    /// <summary>
    /// Serves both leaving and kicking; the caller has settled the permissions. The room is looked
    /// up once, before the squad can be deleted, since both leaving and closing it need it.
    /// </summary>
    private static void RemoveMember(CommandContext c, string squad, string account)
    {
        c.Backend.Squads.RemoveMember(c.Transaction, account);
        var room = c.Backend.Chat.SquadRoom(c.Transaction, squad);
        if (room != null)
        {
            c.Backend.Chat.Leave(c.Transaction, room, account, c.Now);
        }
        SetSquadId(c, account, null);
        // Counted after the removal, so 0 means that the account just removed was the last member.
        if (c.Backend.Squads.Size(c.Transaction, squad) == 0)
        {
            // The last member dissolves the squad and its room.
            if (room != null)
            {
                c.Backend.Chat.Close(c.Transaction, room);
            }
            c.Backend.Squads.Delete(c.Transaction, squad);
        }
    }

    /// <summary>Writes the squad id into the account's document: the signed-in one through the command, another one stored.</summary>
    private static void SetSquadId(CommandContext c, string account, string? squad)
    {
        // The signed-in player's document is already held by the command. Loading and saving a
        // second copy here would compete with the one the command stores at its end.
        if (account == c.Account)
        {
            // Leaving a squad writes an empty text and keeps the key.
            c.Document["squadId"] = squad ?? "";
            c.Changed = true;
            return;
        }
        if (c.Backend.Store.LoadDocument(c.Transaction, account) is { } other)
        {
            other.Document["squadId"] = squad ?? "";
            // Another player's document is not stored by this command's own save, so it is written
            // here. Its revision goes up by one along with the content.
            c.Backend.Store.SaveDocument(c.Transaction, account, other.Document, other.Revision + 1, c.Now);
        }
    }

    /// <summary>
    /// Role numbers grow as rank falls, from Commander to Recruit. A member can give only roles
    /// below their own; the hand-over of command is the single exception.
    /// </summary>
    private static void ChangeRole(CommandContext c)
    {
        var request = c.PayloadObject();
        var player = ChatCommands.Text(request, "playerId") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"playerId\" must name a member");
        var role = ChatCommands.Number(request, "role") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"role\" must be a number");
        if (role is < SquadRoles.Commander or > SquadRoles.Recruit)
        {
            throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"there is no role {role}");
        }
        var squads = c.Backend.Squads;
        var me = squads.Membership(c.Transaction, c.Account) ?? throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the player is in no squad");
        // Naming oneself is refused too, so a player's own role changes only through the
        // hand-over.
        if (squads.Membership(c.Transaction, player) is not { } member || member.Squad != me.Squad || player == c.Account)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "that player is not another member of the squad");
        }
        if (!SquadRoles.CanEditMember(me.Role, member.Role))
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"role {me.Role} cannot change a member of role {member.Role}");
        }
        // The only way to make someone Commander, and only a Deputy can receive it. For an Officer
        // the same request falls through to the last branch, because the role asked for equals the
        // caller's and is not below it.
        if (me.Role == SquadRoles.Commander && member.Role == SquadRoles.Deputy && role == SquadRoles.Commander)
        {
            // The hand-over: the Deputy takes command and the Commander becomes Deputy.
            squads.SetRole(c.Transaction, player, SquadRoles.Commander);
            // Belongs with the write above: without it the squad would have two Commanders.
            squads.SetRole(c.Transaction, c.Account, SquadRoles.Deputy);
        }
        else if (role > me.Role)
        {
            // Strictly greater means strictly lower in rank, so nobody can raise a member to their
            // own level.
            squads.SetRole(c.Transaction, player, (int)role);
        }
        else
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"role {me.Role} cannot give role {role}");
        }
        c.Answer["playerId"] = player;
        c.Answer["role"] = role;
    }

    private static void LeaveSquad(CommandContext c)
    {
        // The payload is optional here: when it is no object, or has no "playerId", the player
        // leaves the squad themselves.
        var request = c.Payload as JObject;
        var squads = c.Backend.Squads;
        var me = squads.Membership(c.Transaction, c.Account) ?? throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the player is in no squad");
        var kicked = request == null ? null : ChatCommands.Text(request, "playerId");
        // Naming oneself counts as leaving, so the kick permission is not asked for.
        if (kicked == null || kicked == c.Account)
        {
            // A Commander who is alone may go, and RemoveMember then dissolves the squad. With
            // others present, leaving would take away the only Commander.
            if (me.Role == SquadRoles.Commander && squads.Size(c.Transaction, me.Squad) > 1)
            {
                throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "a Commander hands over command before leaving");
            }
            RemoveMember(c, me.Squad, c.Account);
            c.Answer["playerId"] = c.Account;
            return;
        }
        if (squads.Membership(c.Transaction, kicked) is not { } member || member.Squad != me.Squad)
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "that player is not a member of the squad");
        }
        if (!SquadRoles.CanKick(me.Role, member.Role))
        {
            throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, $"role {me.Role} cannot kick a member of role {member.Role}");
        }
        RemoveMember(c, me.Squad, kicked);
        c.Answer["playerId"] = kicked;
    }

    private static void GetSquad(CommandContext c)
    {
        var id = ChatCommands.Text(c.PayloadObject(), "squadId") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"squadId\" must name a squad");
        var me = c.Backend.Squads.Membership(c.Transaction, c.Account);
        // Only a look at the player's own squad marks them as seen. It is done before the record
        // is built, so that the record can show the new time.
        if (me is { } member && member.Squad == id)
        {
            c.Backend.Squads.Seen(c.Transaction, c.Account, c.Now);
        }
        // A squad that is gone answers an empty record: the player is among no members.
        c.Answer = c.Backend.Squads.Squad(c.Transaction, id) == null
            ? new JObject()
            : SquadRecord(c, id, withMail: me is { } own && own.Squad == id && SquadRoles.CanInvite(own.Role));
    }

    /// <summary>
    /// Lists what the store returns with no filter or paging of its own, and sends the crest as a
    /// number.
    /// </summary>
    private static void GetSquadList(CommandContext c)
    {
        var list = new JArray();
        foreach (var (squad, size) in c.Backend.Squads.All(c.Transaction))
        {
            list.Add(new JObject
            {
                ["_id"] = squad.Id, ["name"] = squad.Name, ["crest"] = squad.Crest, ["access"] = squad.Access,
                ["totalScore"] = squad.Total, ["size"] = size,
            });
        }
        c.Answer["squads"] = list;
    }

    /// <summary>The player's own mail, keyed by squad: his join requests and the invitations he received.</summary>
    private static void GetMail(CommandContext c)
    {
        var requests = new JObject();
        // The squad is null and the account is set, which asks for one player's mail across
        // squads. SquadRecord makes the opposite call.
        foreach (var mail in c.Backend.Squads.MailOf(c.Transaction, null, c.Account, c.Now))
        {
            // Mail from a squad that can no longer be found is left out.
            if (c.Backend.Squads.Squad(c.Transaction, mail.Squad) is { } squad)
            {
                // The squad stands where a player would in the entry: "pid" is its id, "nick" its
                // name, "score" its total, and "lvl" is fixed at 0.
                var side = new JObject { ["pid"] = squad.Id, ["nick"] = squad.Name, ["score"] = squad.Total, ["crest"] = squad.Crest, ["lvl"] = 0 };
                requests[mail.Squad] = new JObject { ["data"] = side, ["expires"] = mail.Expires, ["inv"] = mail.Invitation };
            }
        }
        c.Answer["requests"] = requests;
    }

    private static void GetSquadMember(CommandContext c)
    {
        var request = c.PayloadObject();
        var player = ChatCommands.Text(request, "pid") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "\"pid\" must name a player");
        // Without "sqid" whichever squad the player is in will do; with it, the squad must match.
        // When a condition fails, the player is missing from the answer and no error is raised.
        if (c.Backend.Squads.Membership(c.Transaction, player) is { } member
            && (ChatCommands.Text(request, "sqid") is not { } asked || asked == member.Squad)
            && c.Backend.Squads.Squad(c.Transaction, member.Squad) is { } squad)
        {
            c.Answer[player] = new JObject { ["squad"] = squad.Name, ["crest"] = squad.Crest, ["role"] = member.Role };
        }
    }

    /// <summary>The squad record: configuration, scores, members, crests and (for those who may act on it) its mail.</summary>
    private static JObject SquadRecord(CommandContext c, string id, bool withMail)
    {
        var squads = c.Backend.Squads;
        // The squad must exist, otherwise this throws. GetSquad and Join look it up first, and
        // Configure has just created or edited it.
        var squad = squads.Squad(c.Transaction, id)!.Value;
        var players = new JArray();
        foreach (var member in squads.Members(c.Transaction, id))
        {
            // A member whose profile cannot be loaded gets a default one, so the list still shows
            // everyone in the squad.
            var profile = Profile.Load(c.Backend.Store, c.Transaction, member.Account) ?? new Profile(member.Account, 1, 0, "", 0, 0);
            players.Add(new JObject
            {
                ["role"] = member.Role, ["score"] = member.Score, ["weekly"] = member.Weekly, ["us"] = member.LastSeen,
                ["id"] = member.Account, ["nick"] = profile.Nick, ["crest"] = profile.Crest.ToString(CultureInfo.InvariantCulture), ["lvl"] = profile.Level,
            });
        }
        var crests = new JObject();
        var stored = squads.Crests(c.Transaction, id);
        foreach (var (crest, state) in stored)
        {
            crests[crest.ToString(CultureInfo.InvariantCulture)] = new JObject { ["pst"] = state };
        }
        // The crests for sale that the squad has not bought are open to buy.
        foreach (var crest in c.Backend.Content.Social.SquadCrestPrices.Keys.Where(k => !stored.ContainsKey(k)).Order())
        {
            // Keys already stored were filtered out above, so this cannot overwrite a real state.
            // Sorting keeps the order independent of the price table's own.
            crests[crest.ToString(CultureInfo.InvariantCulture)] = new JObject { ["pst"] = CrestUnlocked };
        }
        var record = new JObject
        {
            ["_id"] = squad.Id,
            ["config"] = new JObject { ["access"] = squad.Access, ["crest"] = squad.Crest, ["name"] = squad.Name, ["desc"] = squad.Description },
        };
        // Without permission the "mail" key is absent altogether, which differs from the empty
        // "requests" that a permitted reader sees when there is no mail.
        if (withMail)
        {
            var requests = new JObject();
            foreach (var mail in squads.MailOf(c.Transaction, id, null, c.Now))
            {
                // Unlike a member, a sender or invited player whose profile cannot be loaded is
                // dropped. "inv" tells an invitation from a request.
                if (Profile.Load(c.Backend.Store, c.Transaction, mail.Account) is { } other)
                {
                    requests[mail.Account] = new JObject { ["data"] = other.Tiny(), ["expires"] = mail.Expires, ["inv"] = mail.Invitation };
                }
            }
            record["mail"] = new JObject { ["requests"] = requests };
        }
        record["totalScore"] = squad.Total;
        record["weeklyScore"] = squad.Weekly;
        record["players"] = players;
        record["crests"] = crests;
        return record;
    }
}
