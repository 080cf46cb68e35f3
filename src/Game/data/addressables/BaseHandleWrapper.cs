/*
 * Lets callers poll a load and read its result without knowing the asset type.
 */
namespace Fennick.Utils;

/// <summary>Holds one load handle.</summary>
public abstract class BaseHandleWrapper
{
    public abstract bool IsLoading();

    public abstract bool IsDone();

    public abstract object? GetResult();
}
