using System.Numerics;
using Fennick.FlatBuffers;

namespace Fennick.GameRoom;

public static partial class Utils
{
    /// <summary>One collected input entry of the match client.</summary>
    public class ActionData
    {
        public int playerId = -1;
        public Vector3 swipe;
        public ActionType action = ActionType.None;
        public CameraDeviation? cameraDeviation;
        public double timestamp;

        /// <summary>-1 means no zoom change.</summary>
        public float zoomStep = -1f;
    }

    public const int DefaultPort = 6000;

    /// <summary>The value after the first "-port" argument, else 6000.</summary>
    public static int GetPortFromCommmandArgs() => GetPortFromCommmandArgs(Environment.GetCommandLineArgs());

    public static int GetPortFromCommmandArgs(string[] args)
    {
        int at = System.Array.IndexOf(args, "-port");
        if (at < 0)
            return DefaultPort;
        // "-port" must be followed by a value.
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int port))
            throw new FormatException($"{nameof(Utils)}::{nameof(GetPortFromCommmandArgs)} \"-port\" needs a decimal value");
        return port;
    }
}
