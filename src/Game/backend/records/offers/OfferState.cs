namespace Varnex.Context;

// The library's view of one offer item joins this partial type; the offer assets need only its state.
public partial class Offer
{
    public enum State
    {
        Pending = 0,
        Running = 1,
        Finished = 2,
        Unknown = 3,
    }
}
