namespace Varnex.Context;

/// <summary>View of one live offer item; valid while the library holds the item.</summary>
public partial class Offer : BaseData
{
    public Offer(nint nativeRef) : base(nativeRef)
    {
    }

    public ulong GetEndTimeStamp() => Native.Varnex_Offer_GetEndTimeStamp(nativeRef);

    public int GetCode() => Native.Varnex_Offer_GetCode(nativeRef);

    public State GetState() => (State)Native.Varnex_Offer_GetState(nativeRef);
}
