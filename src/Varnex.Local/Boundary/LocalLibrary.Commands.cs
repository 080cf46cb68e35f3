using Varnex.Local.Server.Commands;

namespace Varnex.Local.Boundary;

internal sealed unsafe partial class LocalLibrary
{
    /// <summary>What every command gets while the library has not been started: nothing to connect to.</summary>
    public const uint NoBackendCode = ErrorCodes.CannotConnect;

    private readonly List<QueuedCommand> m_queue = new();
    private bool m_flushRequested;

    public nint BaseCommand_BaseCommand(string? name, int type) => Add(new LocalCommand { Name = name, Type = type }).Handle;

    private bool Queue(nint command, bool force, Func<LocalCommand, CommandRequest> request)
    {
        lock (m_lock)
        {
            var found = Get<LocalCommand>(command);
            if (found == null)
            {
                return false;
            }
            m_queue.Add(new QueuedCommand { Command = found, Request = request(found), Force = force, QueuedAt = m_backendPumpMillis });
            return true;
        }
    }

    private static CommandRequest Plain(LocalCommand command, string? payload = null)
        => new() { Name = command.Name ?? "", BuiltIn = command.BuiltIn, Payload = payload };

    public bool BaseCommand_Send(nint command, bool force) => Queue(command, force, c => Plain(c));

    public bool BaseCommand_SendWithData(nint command, string? json, bool force) => Queue(command, force, c => Plain(c, json));

    public void BaseCommand_OnSuccess_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, void> callback, bool callOnce)
    {
        lock (m_lock)
        {
            Get<LocalCommand>(owner)?.Success.Add(id, (nint)callback, callOnce);
        }
    }

    public void BaseCommand_OnFail_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, nint, void> callback, bool callOnce)
    {
        lock (m_lock)
        {
            Get<LocalCommand>(owner)?.Fail.Add(id, (nint)callback, callOnce);
        }
    }

    public bool Commands_GetLeaderboard_SendWith(nint command, nint leaderboard, int start, int count, bool acp, bool force)
    {
        var identifier = Get<LocalModuleItem>(leaderboard)?.Item.Id;
        return Queue(command, force, c => new CommandRequest
        {
            Name = c.Name ?? "", BuiltIn = c.BuiltIn, LeaderboardId = identifier, Start = start, Count = count,
        });
    }

    public bool Commands_Deactivate_RequestDeactivation_SendWith(nint command, bool force)
        => Queue(command, force, c => new CommandRequest { Name = c.Name ?? "", BuiltIn = c.BuiltIn });

    public bool Commands_Deactivate_VerifyDeactivation_SendWith(nint command, string? token, bool force)
        => Queue(command, force, c => new CommandRequest { Name = c.Name ?? "", BuiltIn = c.BuiltIn, Verify = true, Token = token });

    public bool Commands_Buy_SendWith(nint command, string? product, string? token, bool autoRenewing, bool force)
        => Queue(command, force, c => new CommandRequest { Name = c.Name ?? "", BuiltIn = c.BuiltIn, Product = product, Token = token });

    public bool Commands_GetFriends_SendWith(nint command, int kind, string? identifiers, bool force)
        => Queue(command, force, c => new CommandRequest { Name = c.Name ?? "", BuiltIn = c.BuiltIn, Identifiers = identifiers });

    public string? ResponseData_GetCCRData(nint responseData, int index)
        => index == -1 ? Get<LocalResponse>(responseData)?.Json : null;

    /// <summary>Calls the command's success or failure callbacks with a lent answer and error.</summary>
    private void Answer(LocalCommand command, CommandOutcome outcome)
    {
        var response = Add(new LocalResponse { Json = outcome.Ok ? outcome.Answer : null });
        LocalError? error = outcome.Ok ? null : Add(new LocalError { Code = outcome.Code, Repeatable = outcome.Repeatable });
        try
        {
            if (outcome.Ok)
            {
                foreach (var registration in Due(command.Success))
                {
                    ((delegate* unmanaged<ulong, nint, void>)registration.Function)(registration.Id, response.Handle);
                }
            }
            else
            {
                foreach (var registration in Due(command.Fail))
                {
                    ((delegate* unmanaged<ulong, nint, nint, void>)registration.Function)(registration.Id, response.Handle, error!.Handle);
                }
            }
        }
        finally
        {
            // Both were lent to the callbacks only; an owned copy of the error lives on if one was made.
            Remove(response);
            if (error != null)
            {
                Remove(error);
            }
            // A command made by name is sent once: it is forgotten once answered, unless sent again meanwhile.
            if (!command.BuiltIn)
            {
                lock (m_lock)
                {
                    if (!m_queue.Any(q => q.Command == command))
                    {
                        m_objects.Remove(command.Handle);
                    }
                }
            }
        }
    }

    public nint Error_Alloc(nint transientError)
    {
        var source = Get<LocalError>(transientError);
        if (source == null)
        {
            return 0;
        }
        return Add(new LocalError
        {
            Code = source.Code,
            Repeatable = source.Repeatable,
            HandledInternally = source.HandledInternally,
            Owned = true,
        }).Handle;
    }

    public uint Error_GetCode(nint error) => Get<LocalError>(error)?.Code ?? 0;

    public bool Error_IsHandledInternally(nint error) => Get<LocalError>(error)?.HandledInternally ?? false;

    public bool Error_IsRepeatable(nint error) => Get<LocalError>(error)?.Repeatable ?? false;

    /// <summary>Only owned copies are released here; 0 and unknown handles are ignored.</summary>
    public void Error_Release(nint error)
    {
        if (Get<LocalError>(error) is { Owned: true } owned)
        {
            Remove(owned);
        }
    }
}
