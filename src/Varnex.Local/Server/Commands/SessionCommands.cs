namespace Varnex.Local.Server.Commands;

/// <summary>Session and synchronisation: open, close, refresh, reset to the seed and rollback.</summary>
internal static class SessionCommands
{
    public static void Register(CommandTable table)
    {
        table.AddBuiltIn("opensession", c =>
        {
            c.Backend.SessionOpen = true;
            c.Resend = true;
            c.SessionChanged = true;
        });
        table.AddBuiltIn("closesession", c => c.Backend.SessionOpen = false);
        table.AddBuiltIn("refresh", c => c.Resend = true);
        table.AddBuiltIn("reset", c =>
        {
            var friendly = c.Document["frid"];
            c.Document = (Newtonsoft.Json.Linq.JObject)c.Backend.Content.Document.DeepClone();
            c.Document["frid"] = friendly;
            c.Changed = true;
        });
        // The client's view disagreed with ours: it gets the stored document again.
        table.AddNamed("rollback", c => c.Resend = true);
    }
}
