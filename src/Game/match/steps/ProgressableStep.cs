using FB = Fennick.FlatBuffers;

namespace Fennick.GameRoom;

public static partial class Utils
{
    /// <summary>A position in an idle-sway or recoil step ring: the step index and the seconds played in it.</summary>
    [Serializable]
    public struct ProgressableStep
    {
        public int m_StepIndex;
        public float m_StepTime;

        public ProgressableStep(int stepIndex, float stepTime)
        {
            m_StepIndex = stepIndex;
            m_StepTime = stepTime;
        }

        public readonly bool Equals(ProgressableStep other) =>
            m_StepIndex == other.m_StepIndex && Fennick.Utils.Math.Approximately(m_StepTime, other.m_StepTime);

        public static ProgressableStep From(FB.ProgressableStep wire) => new(wire.StepIndex, wire.StepTime);

        public override readonly string ToString() => $"{m_StepIndex}@{m_StepTime}";
    }
}
