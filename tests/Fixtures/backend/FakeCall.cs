namespace Fennick.TestFixtures.Backend;

/// <summary>One call the game made into the fake library.</summary>
public sealed record FakeCall(string EntryPoint, object?[] Args, int ThreadId)
{
    public object? this[int index] => Args[index];

    public override string ToString() => $"{EntryPoint}({string.Join(", ", Args)}) on thread {ThreadId}";
}
