namespace Varnex.Local.Boundary;

/// <summary>A library object, named to the caller by its handle.</summary>
internal abstract class LocalObject
{
    public nint Handle { get; set; }
}
