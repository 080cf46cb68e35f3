using System.Runtime.InteropServices;

namespace Varnex.Binding;

/// <summary>Where the backend library's C entry points come from.</summary>
public interface ISymbolSource
{
    /// <summary>Shown in binding errors, e.g. the module's name.</summary>
    string Name { get; }

    /// <summary>The address of the exported function, or 0 when this source has no such export.</summary>
    nint GetExport(string name);

    /// <summary>
    /// Gives back a text the library returned. The library allocates its texts with C malloc, so the caller frees
    /// them with C free; a source with an allocator of its own frees them itself.
    /// </summary>
    unsafe void FreeText(nint text) => NativeMemory.Free((void*)text);
}
