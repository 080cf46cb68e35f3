namespace Varnex.Context;

/// <summary>A server description the game makes once and keeps; the library owns it.</summary>
public class Server : RefHolder
{
    public enum Type
    {
        Localhost = 0,
        Development = 1,
        Staging = 2,
        Production = 3,
    }

    public Server(string? address, uint port, Type type) : base(Native.Varnex_Server_Server(address, port, (int)type))
    {
    }
}
