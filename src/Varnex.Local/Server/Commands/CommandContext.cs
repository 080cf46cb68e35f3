using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Commands;

/// <summary>One command being run: the stored document it may change (inside the command's one transaction).</summary>
internal sealed class CommandContext
{
    public required LocalBackend Backend { get; init; }

    public required CommandRequest Request { get; init; }

    public required string Account { get; init; }

    public required JObject Document { get; set; }

    public required SqliteTransaction Transaction { get; init; }

    public required long Now { get; init; }

    /// <summary>The payload, parsed; none when the command came without one.</summary>
    public JToken? Payload { get; init; }

    /// <summary>The answer record; handlers put the change they made here.</summary>
    public JObject Answer { get; set; } = new();

    /// <summary>The answer is the JSON null instead of the record (a room the player is not in).</summary>
    public bool AnswerNull { get; set; }

    /// <summary>The document was changed and is stored and delivered.</summary>
    public bool Changed { get; set; }

    /// <summary>The document is delivered again even though it did not change.</summary>
    public bool Resend { get; set; }

    public bool SessionChanged { get; set; }

    /// <summary>A section was added to the document without the command counting it as a change.</summary>
    public bool Touched { get; private set; }

    /// <summary>The account is gone once the command commits.</summary>
    public bool Deleted { get; set; }

    /// <summary>The payload as an object; anything else breaks the command's rules.</summary>
    public JObject PayloadObject()
        => Payload as JObject ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, $"\"{Request.Name}\" needs a JSON object");

    /// <summary>The document's object under the key, made when absent.</summary>
    public JObject Section(string key)
    {
        if (Document[key] is JObject found)
        {
            return found;
        }
        var made = new JObject();
        Document[key] = made;
        Touched = true;
        return made;
    }
}
