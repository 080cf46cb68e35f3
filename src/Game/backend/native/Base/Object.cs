namespace Varnex;

/// <summary>
/// A wrapper that can reach the library's single settings, session, utils and console objects; each accessor
/// returns a new view of the same library object.
/// </summary>
public class Object : RefHolder
{
    public Object(nint nativeRef) : base(nativeRef)
    {
    }

    public Context.Settings GetSettings() => new(Native.Varnex_Object_GetSettings());

    public Context.Session GetSession() => new(Native.Varnex_Object_GetSession());

    public Utils.Utils GetUtils() => new(Native.Varnex_Object_GetUtils());

    public Utils.BaseConsole GetConsole() => new(Native.Varnex_Object_GetConsole());
}
