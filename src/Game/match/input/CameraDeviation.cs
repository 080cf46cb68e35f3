namespace Fennick.GameRoom;

public static partial class Utils
{
    /// <summary>The sway and recoil progress last reported with an input entry.</summary>
    public class CameraDeviation
    {
        public ProgressableStep idleProgress;
        public ProgressableStep recoilProgress;

        public CameraDeviation()
        {
        }

        public CameraDeviation(ProgressableStep idle, ProgressableStep recoil)
        {
            idleProgress = idle;
            recoilProgress = recoil;
        }

        public bool Equals(ProgressableStep idle, ProgressableStep recoil) =>
            idleProgress.Equals(idle) && recoilProgress.Equals(recoil);

        /// <summary>None when nothing moved since the last report; otherwise this record, holding the new values.</summary>
        public CameraDeviation? GetUpdatedDeviation(ProgressableStep idle, ProgressableStep recoil)
        {
            if (Equals(idle, recoil))
                return null;
            idleProgress = idle;
            recoilProgress = recoil;
            return this;
        }
    }
}
