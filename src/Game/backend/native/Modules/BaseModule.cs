namespace Varnex.Modules;

/// <summary>View of one of the library's data modules; it lives as long as the manager.</summary>
public class BaseModule(nint nativeRef) : Object(nativeRef);
