namespace Fennick.TestFixtures.Backend;

/// <summary>One send of a command: its payload (JSON for a named command) and the arguments of the send.</summary>
public sealed class FakeSend
{
    internal FakeSend(FakeObject command, string entryPoint, string? payload, object?[] args, int threadId)
    {
        Command = command;
        EntryPoint = entryPoint;
        Payload = payload;
        Args = args;
        ThreadId = threadId;
    }

    public FakeObject Command { get; }

    public string? Name => Command.Name;

    public string EntryPoint { get; }

    public string? Payload { get; }

    public object?[] Args { get; }

    public int ThreadId { get; }

    public FakeAnswer? Answer { get; internal set; }

    public bool Answered { get; internal set; }
}
