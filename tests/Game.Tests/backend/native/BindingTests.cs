/*
 * Checks how Native binds the library's entry points by name: one lookup per name, errors that
 * name what is missing, and fresh binding when the source changes. The inherited Fake is the
 * library in use and counts lookups and calls. Tests that need another source hand one over
 * through Native.Use or by creating a second fake.
 */
using Fennick.TestFixtures.Backend;
using Varnex;
using Varnex.Binding;

namespace Game.Tests.Backend.Library;

public class BindingTests : FakeLibraryTest
{
    [Fact]
    public void EachEntryPointIsLookedUpOnceAndItsAddressKept()
    {
        var settings = new Varnex.Object(0).GetSettings();
        for (var i = 0; i < 5; i++)
        {
            settings.SetTimeout(1000);
            settings.GetNick();
        }

        Assert.Equal(1, Fake.Lookups("Varnex_Settings_SetTimeout"));
        Assert.Equal(1, Fake.Lookups("Varnex_Settings_GetNick"));
        Assert.Equal(5, Fake.CallsTo("Varnex_Settings_SetTimeout").Count);
    }

    [Fact]
    public void AMissingEntryPointFailsTheCallWithAnErrorNamingIt()
    {
        // Removed before its first call, because an address that has been looked up is kept and
        // would still work.
        Fake.RemoveEntryPoint("Varnex_Settings_SetNick");
        var settings = new Varnex.Object(0).GetSettings();

        var error = Assert.Throws<EntryPointNotFoundException>(() => settings.SetNick("Vlad"));

        Assert.Contains("Varnex_Settings_SetNick", error.Message);
        Assert.Empty(Fake.CallsTo("Varnex_Settings_SetNick"));
        // Other entry points still bind.
        Assert.Equal("", settings.GetNick());
    }

    [Fact]
    public void AMissingModuleFailsTheCallWithAnErrorNamingTheEntryPoint()
    {
        Fake.ModuleMissing = true;

        var error = Assert.Throws<DllNotFoundException>(() => Varnex.Native.Varnex_Object_GetSettings());

        Assert.Contains("Varnex_Object_GetSettings", error.Message);
    }

    [Fact]
    public void WithoutTheRealModuleTheModuleSourceNamesTheModuleAndTheEntryPoint()
    {
        // Swaps the fake for a source that loads a real module, under a name chosen not to exist.
        Native.Use(new NativeLibrarySource("Varnex-not-installed-here"));

        var error = Assert.Throws<DllNotFoundException>(() => Native.Varnex_Manager_OnPause());

        Assert.Contains("Varnex-not-installed-here", error.Message);
        Assert.Contains("Varnex_Manager_OnPause", error.Message);
    }

    [Fact]
    public void HandingOverAnotherSourceRebindsEveryEntryPoint()
    {
        // Binds the address to the first fake, so the next call would still land there if creating
        // the second fake did not discard the kept addresses.
        Native.Varnex_Manager_OnPause();
        using var second = new FakeVarnex();

        Native.Varnex_Manager_OnPause();

        Assert.Single(Fake.CallsTo("Varnex_Manager_OnPause"));
        Assert.Single(second.CallsTo("Varnex_Manager_OnPause"));
        Assert.Equal(1, second.Lookups("Varnex_Manager_OnPause"));
    }

    [Fact]
    public void EveryEntryPointTheGameUsesIsExportedByTheEmbeddedLibraryAndTheFake()
    {
        var names = Native.EntryPointNames;

        // Pins the number of entry points, so adding or removing one fails here until the count is
        // updated.
        Assert.Equal(113, names.Count);
        Assert.All(names, n => Assert.StartsWith("Varnex_", n));
        // An export of 0 means that the library has no function of that name.
        Assert.DoesNotContain(names, n => Varnex.Local.LocalExports.GetExport(n) == 0);
        Assert.DoesNotContain(names, n => Fake.Source.GetExport(n) == 0);
    }
}
