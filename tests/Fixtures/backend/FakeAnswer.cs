namespace Fennick.TestFixtures.Backend;

/// <summary>How the fake answers a command: success with a JSON record, or failure with a code and two flags.</summary>
public sealed record FakeAnswer(bool Succeeds, string? Json, uint Code, bool Repeatable, bool HandledInternally)
{
    public static FakeAnswer Success(string? json = "{}") => new(true, json, 0, false, false);

    public static FakeAnswer Failure(uint code, bool repeatable = false, bool handledInternally = false, string? json = null)
        => new(false, json, code, repeatable, handledInternally);
}
