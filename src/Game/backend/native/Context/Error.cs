namespace Varnex.Context;

/// <summary>
/// A command failure. The library's error lives only during the failure callback, so this holds an owned copy,
/// readable later on the main thread, and releases it.
/// </summary>
public class Error : BaseData
{
    public enum Code : uint
    {
        Unknown = 0,
        ValidationDataNull = 1,
        StatusNotDefined = 2,
        DataNotDefined = 3,
        StatusNameNotRecognized = 4,
        CommandCanceled = 5,
        ValidationFailed = 6,
        JSONMalformed = 7,
        Timeout = 8,
        NoInternetConnection = 9,
        CannotConnect = 10,
        UnresolvedHost = 11,
        RequestCanceled = 12,
        UnknownFromServer = 1000,
        JsonValidationFailed = 1001,
        DuplicateRequest = 1003,
        ObjectIdNotValid = 1004,
        ValidationFailedFromServer = 1005,
        GameVersionNotSupported = 1006,
        PlayerBanned = 1009,
        MultiplePlayers = 1010,
        ActiveOtherPlayer = 1011,
        SessionEnded = 1012,
        PlayerNotFound = 1013,
        VersionNotFound = 1014,
        EventNotFound = 1015,
        PurchasesNotFound = 1016,
        GameVersionNotFound = 1017,
        MessageNotFound = 1018,
        CommandNotFound = 1022,
        ConfigNotFound = 1023,
        CustomCodeNotImplemented = 1024,
        ReachedMaximumCommands = 1028,
        ServerUnderMaintenance = 1029,
        ApplicationInvalid = 4007,
        PlayerUnderMaintenance = 5006,
    }

    /// <param name="transientError">The error handed to a failure callback; copied at once.</param>
    public Error(nint transientError) : base(Native.Varnex_Error_Alloc(transientError))
    {
    }

    ~Error() => Finalizing.Quietly(Release);

    public uint GetCode() => Native.Varnex_Error_GetCode(nativeRef);

    public bool IsHandledInternally() => Native.Varnex_Error_IsHandledInternally(nativeRef);

    public bool IsRepeatable() => Native.Varnex_Error_IsRepeatable(nativeRef);

    /// <summary>Releases the copy; later calls pass the none handle 0, which the library ignores.</summary>
    public void Release() => Native.Varnex_Error_Release(Interlocked.Exchange(ref nativeRef, 0));
}
