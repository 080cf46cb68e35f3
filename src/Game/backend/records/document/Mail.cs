namespace Fennick.VarnexData;

/// <summary>Pending squad mail requests.</summary>
public class Mail
{
    public Dictionary<string, RequestData>? requests;

    public class RequestData
    {
        /// <summary>The other side of the request.</summary>
        public TinyPlayer? data;
        public ulong expires;
        /// <summary>True for an invitation the player received, false for a join request the player sent.</summary>
        public bool inv;
        public bool? player;
    }
}
