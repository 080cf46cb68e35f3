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

        // The entry's own deviation record, kept when the entry is reused.
        private CameraDeviation? m_OwnDeviation;

        /// <summary>Reports a copy of these steps with this entry.</summary>
        internal void SetDeviation(CameraDeviation moved)
        {
            m_OwnDeviation ??= new CameraDeviation();
            m_OwnDeviation.idleProgress = moved.idleProgress;
            m_OwnDeviation.recoilProgress = moved.recoilProgress;
            cameraDeviation = m_OwnDeviation;
        }

        /// <summary>Back to the defaults of a new entry.</summary>
        internal void Clear()
        {
            playerId = -1;
            swipe = default;
            action = ActionType.None;
            cameraDeviation = null;
            timestamp = 0;
            zoomStep = -1f;
        }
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
