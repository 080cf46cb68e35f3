/*
 * Wraps a player's identifier as text, null in a default value.
 */
namespace Varnex.Plugins.Chat;

public struct PlayerId
{
    public string? player;

    public PlayerId(string? player)
    {
        this.player = player;
    }
}
