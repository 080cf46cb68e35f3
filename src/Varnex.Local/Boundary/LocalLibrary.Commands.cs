namespace Varnex.Local.Boundary;

internal sealed unsafe partial class LocalLibrary
{
    /// <summary>What every command gets while no backend stands behind this boundary: it cannot connect.</summary>
    public const uint NoBackendCode = 10;

    public nint BaseCommand_BaseCommand(string? name, int type) => Add(new LocalCommand { Name = name, Type = type }).Handle;

    private bool Queue(nint command)
    {
        var found = Get<LocalCommand>(command);
        if (found == null)
        {
            return false;
        }
        Later(() => Answer(found));
        return true;
    }

    private void Answer(LocalCommand command)
    {
        WriteConsole($"Varnex.Local: command \"{command.Name}\" failed: no backend behind the local library yet");
        var response = Add(new LocalResponse());
        var error = Add(new LocalError { Code = NoBackendCode });
        try
        {
            foreach (var registration in Due(command.Fail))
            {
                ((delegate* unmanaged<ulong, nint, nint, void>)registration.Function)(registration.Id, response.Handle, error.Handle);
            }
        }
        finally
        {
            // Both were lent to the callbacks only; an owned copy of the error lives on if one was made.
            Remove(response);
            Remove(error);
        }
    }

    public bool BaseCommand_Send(nint command, bool force) => Queue(command);

    public bool BaseCommand_SendWithData(nint command, string? json, bool force) => Queue(command);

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

    public bool Commands_GetLeaderboard_SendWith(nint command, nint leaderboard, int start, int count, bool acp, bool force) => Queue(command);

    public bool Commands_Deactivate_RequestDeactivation_SendWith(nint command, bool force) => Queue(command);

    public bool Commands_Deactivate_VerifyDeactivation_SendWith(nint command, string? token, bool force) => Queue(command);

    public bool Commands_Buy_SendWith(nint command, string? product, string? token, bool autoRenewing, bool force) => Queue(command);

    public bool Commands_GetFriends_SendWith(nint command, int kind, string? identifiers, bool force) => Queue(command);

    public string? ResponseData_GetCCRData(nint responseData, int index)
        => index == -1 ? Get<LocalResponse>(responseData)?.Json : null;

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
