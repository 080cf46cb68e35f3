/*
 * Runs the wrapper against the library embedded in LocalExports instead of the recording fake. The
 * constructor clears the callback registry and binds the native functions by name, and Dispose
 * clears the registry again. Command results arrive only through Varnex_Manager_OnUpdate, which a
 * test has to call itself.
 */
using Engine;
using Varnex;
using Varnex.Binding;
using Registry = Varnex.Callbacks.Registry;
using Varnex.Commands;
using Varnex.Context;
using Varnex.Local;

namespace Game.Tests.Backend.Library;

/// <summary>The wrapper bound to the embedded stand-in library, the way the desktop boots it.</summary>
public class EmbeddedLibraryTests : IDisposable
{
    private static readonly Varnex.Object s_library = new(0);

    public EmbeddedLibraryTests()
    {
        // The registry is static, so entries left by another test would distort the table sizes
        // compared below.
        Registry.Reset();
        Native.Use(new FunctionTableSource(LocalExports.Name, LocalExports.GetExport));
    }

    public void Dispose() => Registry.Reset();

    [Fact]
    public void AUnicodeNickRoundTripsThroughTheEmbeddedLibrary()
    {
        var settings = s_library.GetSettings();

        settings.SetNick("Ünïcødé ✓ Сниппер");

        Assert.Equal("Ünïcødé ✓ Сниппер", settings.GetNick());
        Assert.Equal(settings.GetRef(), s_library.GetSettings().GetRef());
    }

    [Fact]
    public void WithNoBackendBehindItACommandFailsInThePumpAsUnableToConnect()
    {
        using var log = Log.Capture();
        var command = new BaseCommand("getbonuses", BaseCommand.Type.Default);
        uint? code = null;
        string? line = null;
        var console = s_library.GetConsole();
        console.SetLogLevel(Varnex.Utils.BaseConsole.LogLevel.All);
        console.SetOnLogCallback(l =>
        {
            line = l;
            return true;
        });
        command.GetOnSuccessDispatcher().Register(_ => { }, false);
        command.GetOnFailDispatcher().Register((_, error) =>
        {
            code = error.GetCode();
            // The handler owns the error it is given, so it reads the code first and then releases
            // it.
            error.Release();
        }, false);
        var sizes = Registry.TableSizes();

        command.Send(true);
        // Send only queues the work; the fail handler must not run before the update call.
        Assert.Null(code);
        Native.Varnex_Manager_OnUpdate(0f);

        Assert.Equal((uint)Error.Code.CannotConnect, code);
        Assert.Contains("getbonuses", line);
        // The handler was registered with false, so not as call-once, yet its entry goes when the
        // command ends: one less than the size taken before sending.
        Assert.Equal(sizes["commandFailCallbacks"] - 1, Registry.TableSizes()["commandFailCallbacks"]);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ReleasingTheNoneHandleIsHarmless()
    {
        Native.Varnex_Error_Release(0);
        Native.Varnex_SubscriptionInstance_Release(0);
        Native.Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release(0);
    }
}
