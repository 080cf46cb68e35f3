namespace Varnex.Context;

/// <summary>Downloadable-content information handed to the manager's callback; valid during it.</summary>
public class DLC : Object
{
    public DLC(nint nativeRef) : base(nativeRef)
    {
    }
}
