/*
 * Carries one chat message as plain mutable values; a default one has null content and a null
 * author.player.
 */
namespace Varnex.Plugins.Chat;

public struct Message
{
    public PlayerId author;
    public double time;
    public string? content;
    public bool edited;

    public Message(PlayerId author, double time, string? content, bool edited)
    {
        this.author = author;
        this.time = time;
        this.content = content;
        this.edited = edited;
    }
}
