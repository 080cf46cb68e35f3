/*
 * Registers the built-in deactivate command, which takes two requests. The first, without Verify,
 * stores a random token with an expiry and returns it; the second must bring it back in time, and
 * only then is the account marked as deleted on the context.
 */
using System.Security.Cryptography;

namespace Varnex.Local.Server.Commands;

/// <summary>Account deletion in two steps (a token, then the token back).</summary>
internal static class AccountCommands
{
    public static void Register(CommandTable table)
    {
        table.AddBuiltIn("deactivate", c =>
        {
            if (!c.Request.Verify)
            {
                var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
                var minutes = c.Backend.Content.Config.Value<int?>("deactivationTokenMinutes") ?? 10;
                // With the default of 10 minutes the expiry is Now plus 600,000 ms.
                c.Backend.Store.PutDeactivation(c.Transaction, c.Account, token, c.Now + minutes * 60_000L);
                c.Answer["token"] = token;
                return;
            }
            var pending = c.Backend.Store.GetDeactivation(c.Transaction, c.Account);
            // A token still counts at the exact millisecond it expires.
            if (pending is not { } found || found.Expires < c.Now || !SecretKey.Matches(found.Token, c.Request.Token))
            {
                throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "the deactivation token is wrong or has expired");
            }
            c.Deleted = true;
        });
    }
}
