using Varnex.Binding;

namespace Varnex;

/// <summary>
/// The backend library's C entry points. Each is bound by its exported name on first use, through the symbol
/// source handed over at boot (the real "Varnex" module when none was), and its address kept.
/// </summary>
public static unsafe partial class Native
{
    private static readonly object s_bindLock = new();
    private static volatile ISymbolSource? s_source;

    /// <summary>Binds every later call to this source; addresses bound earlier are forgotten.</summary>
    public static void Use(ISymbolSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (s_bindLock)
        {
            s_source = source;
            EntryPoint.ForgetAll();
        }
    }

    public static ISymbolSource Source
    {
        get
        {
            lock (s_bindLock)
            {
                return s_source ??= new NativeLibrarySource();
            }
        }
    }

    /// <summary>The exported name of every entry point the game uses.</summary>
    internal static IReadOnlyList<string> EntryPointNames
    {
        get
        {
            lock (s_bindLock)
            {
                return EntryPoint.Names;
            }
        }
    }

    /// <summary>Frees a text the library returned, with the allocator of the library that returned it.</summary>
    internal static void FreeText(byte* text) => (s_source ?? Source).FreeText((nint)text);

    internal static nint Resolve(string name)
    {
        lock (s_bindLock)
        {
            var source = s_source ??= new NativeLibrarySource();
            var address = source.GetExport(name);
            if (address == 0)
            {
                throw new EntryPointNotFoundException($"Varnex: the entry point \"{name}\" was not found in {source.Name}.");
            }
            return address;
        }
    }
}
