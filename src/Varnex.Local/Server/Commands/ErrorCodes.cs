namespace Varnex.Local.Server.Commands;

/// <summary>The library's failure codes that this backend gives.</summary>
internal static class ErrorCodes
{
    public const uint JsonMalformed = 7;
    public const uint Timeout = 8;
    public const uint CannotConnect = 10;
    public const uint UnknownFromServer = 1000;
    public const uint JsonValidationFailed = 1001;
    public const uint ObjectIdNotValid = 1004;
    public const uint ValidationFailedFromServer = 1005;
    public const uint PlayerNotFound = 1013;
    public const uint CommandNotFound = 1022;
    public const uint CustomCodeNotImplemented = 1024;
    public const uint ApplicationInvalid = 4007;
}

/// <summary>A command refused by its rules: the change is rolled back and the caller gets the code.</summary>
internal sealed class CommandFailure : Exception
{
    public CommandFailure(uint code, string reason)
        : base(reason) => Code = code;

    public uint Code { get; }
}
