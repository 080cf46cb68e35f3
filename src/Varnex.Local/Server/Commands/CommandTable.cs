/*
 * Maps wire names to command handlers in two separate dictionaries, with request.BuiltIn choosing
 * between them. Standard creates a table and passes it to the Register method of one command class
 * after another; afterwards Find gives the handler for a request, and FaultsRepeatable tells
 * whether a built-in was registered as one to try again after a fault.
 */
namespace Varnex.Local.Server.Commands;

internal delegate void CommandHandler(CommandContext context);

/// <summary>The handlers by wire name: one table for the library's built-in commands, one for commands by name.</summary>
internal sealed class CommandTable
{
    private readonly Dictionary<string, CommandHandler> m_named = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CommandHandler> m_builtIn = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_faultsRepeatable = new(StringComparer.Ordinal);

    public static CommandTable Standard()
    {
        var table = new CommandTable();
        SessionCommands.Register(table);
        AccountCommands.Register(table);
        MatchSetupCommands.Register(table);
        MatchmakingCommands.Register(table);
        BonusCommands.Register(table);
        DeedCommands.Register(table);
        StoreSpecialCommands.Register(table);
        SocialCommands.Register(table);
        UpgradeCommands.Register(table);
        ConsumableCommands.Register(table);
        LootboxCommands.Register(table);
        PurchaseCommands.Register(table);
        EquipmentCommands.Register(table);
        ProgressionCommands.Register(table);
        ChatCommands.Register(table);
        SquadCommands.Register(table);
        BuyCommands.Register(table);
        return table;
    }

    /// <summary>
    /// Add throws on a name already present, so a clash between two command classes surfaces while
    /// Standard runs.
    /// </summary>
    public void AddNamed(string wireName, CommandHandler handler) => m_named.Add(wireName, handler);

    public void AddBuiltIn(string name, CommandHandler handler) => m_builtIn.Add(name, handler);

    /// <summary>A built-in whose failures that are no verdict (a fault of the backend) may be tried again later.</summary>
    public void AddBuiltIn(string name, CommandHandler handler, bool faultsRepeatable)
    {
        AddBuiltIn(name, handler);
        if (faultsRepeatable)
        {
            m_faultsRepeatable.Add(name);
        }
    }

    /// <summary>
    /// A named command that shares its name with a repeatable built-in still gives false.
    /// </summary>
    public bool FaultsRepeatable(CommandRequest request) => request.BuiltIn && m_faultsRepeatable.Contains(request.Name);

    /// <summary>
    /// Gives null for an unknown name. Matching is ordinal, so "RoomList" does not find "roomlist".
    /// </summary>
    public CommandHandler? Find(CommandRequest request)
        => (request.BuiltIn ? m_builtIn : m_named).GetValueOrDefault(request.Name);

    public IReadOnlyCollection<string> NamedCommands => m_named.Keys;
}
