/*
 * Fetches the settings, session, utils and console handles that the other methods of this class
 * take as their first argument. Each call goes to the native side again and its nint is returned
 * unchecked, so a caller that needs the handle to be present has to test for 0.
 */
using Varnex.Binding;

namespace Varnex;

public static unsafe partial class Native
{
    private static readonly EntryPoint s_Object_GetSettings = new("Varnex_Object_GetSettings");
    private static readonly EntryPoint s_Object_GetSession = new("Varnex_Object_GetSession");
    private static readonly EntryPoint s_Object_GetUtils = new("Varnex_Object_GetUtils");
    private static readonly EntryPoint s_Object_GetConsole = new("Varnex_Object_GetConsole");

    public static nint Varnex_Object_GetSettings()
    {
        var fn = (delegate* unmanaged<nint>)s_Object_GetSettings.Address;
        return fn();
    }

    public static nint Varnex_Object_GetSession()
    {
        var fn = (delegate* unmanaged<nint>)s_Object_GetSession.Address;
        return fn();
    }

    /// <summary>
    /// This handle feeds Varnex_Utils_GetHelper, whose result in turn feeds the timestamp call.
    /// </summary>
    public static nint Varnex_Object_GetUtils()
    {
        var fn = (delegate* unmanaged<nint>)s_Object_GetUtils.Address;
        return fn();
    }

    public static nint Varnex_Object_GetConsole()
    {
        var fn = (delegate* unmanaged<nint>)s_Object_GetConsole.Address;
        return fn();
    }
}
