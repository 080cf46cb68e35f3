using System.Runtime.InteropServices;

namespace Varnex.Binding;

/// <summary>The real backend library: a native module loaded by name when the first entry point is bound.</summary>
public sealed class NativeLibrarySource : ISymbolSource
{
    public const string ModuleName = "Varnex";

    private readonly string m_moduleName;
    private readonly object m_lock = new();
    private nint m_module;

    public NativeLibrarySource() : this(ModuleName)
    {
    }

    internal NativeLibrarySource(string moduleName)
    {
        m_moduleName = moduleName;
    }

    public string Name => $"the native module \"{m_moduleName}\"";

    /// <summary>Whether the module is there to load, asked before anything depends on it.</summary>
    public bool IsAvailable()
    {
        lock (m_lock)
        {
            return m_module != 0 || NativeLibrary.TryLoad(m_moduleName, typeof(NativeLibrarySource).Assembly, null, out m_module);
        }
    }

    public nint GetExport(string name)
    {
        var module = Load(name);
        return NativeLibrary.TryGetExport(module, name, out var address) ? address : 0;
    }

    private nint Load(string neededFor)
    {
        lock (m_lock)
        {
            if (m_module == 0 && !NativeLibrary.TryLoad(m_moduleName, typeof(NativeLibrarySource).Assembly, null, out m_module))
            {
                throw new DllNotFoundException(
                    $"Varnex: the native module \"{m_moduleName}\" could not be loaded (needed for the entry point \"{neededFor}\").");
            }
            return m_module;
        }
    }
}
