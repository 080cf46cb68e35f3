namespace Varnex.Context;

/// <summary>View of one warning the backend pushed; valid during its callback.</summary>
public class Warning : BaseData
{
    public enum Code : uint
    {
        Unknown = 0,
        UpdateAvailable = 10,
        PurchaseConfigNotFound = 11,
        DeprecatedClientVersion = 12,
    }

    public Warning(nint nativeRef) : base(nativeRef)
    {
    }

    public Code GetCode() => (Code)Native.Varnex_Warning_GetCode(nativeRef);
}
