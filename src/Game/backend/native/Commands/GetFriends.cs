using Fennick.Backend;
using Varnex.Context;

namespace Varnex.Commands;

/// <summary>Looks players up by identifiers of one kind.</summary>
public class GetFriends(nint nativeRef) : BaseCommand(nativeRef)
{
    /// <summary>The identifiers travel as a JSON array of texts, laid out like every payload.</summary>
    public bool SendWith(Settings.Identifier type, string[]? identifiers, bool force)
        => Native.Varnex_Commands_GetFriends_SendWith(nativeRef, (int)type, BackendJson.Serialize(identifiers), force);
}
