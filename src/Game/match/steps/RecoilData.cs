/*
 * Describes recoil as kicks that start at full offset and fade linearly to zero. Steps travel
 * through the shared ring code as in the idle ring, but each kick stands alone, so
 * GenerateNewTarget needs no previous step. It returns the kick without storing it.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.DataTransfer;

/// <summary>The recoil ring: 20 kicks in two halves of 10, filled like the idle ring.</summary>
public class RecoilData : StepRing<RecoilData.SData>
{
    public struct SData
    {
        /// <summary>The kick offset at the start of the step.</summary>
        public Vector3 target;
        /// <summary>
        /// Share of the kick played per second; at 5 the offset is halved after 0.1 seconds and
        /// gone after 0.2.
        /// </summary>
        public float progressCoeficent;
        public float time;

        public SData(Vector3 target, float progressCoeficent)
        {
            this.target = target;
            this.progressCoeficent = progressCoeficent;
            time = 0;
        }
    }

    public int totalSize => m_TotalSize;

    /// <summary>The kick moved towards zero as the step plays.</summary>
    public static Vector3 CalculateOffset(in SData step, float stepTime) =>
        step.target * (1f - StepProgress.Of(step.progressCoeficent, stepTime));

    public static Vector3 CalculateOffset(in SData step) => CalculateOffset(step, step.time);

    public Vector3 CalculateOffset(int stepIndex, float stepTime) => CalculateOffset(GetStep(stepIndex), stepTime);

    public void Deserialize(FB.RecoilDataHolder holder, bool handshake) =>
        Receive(holder, holder.DataLength, handshake, nameof(RecoilData), static (in FB.RecoilDataHolder holder, int i, out SData step) =>
        {
            FB.RecoilData data = holder.Data(i)!.Value;
            // When the vector cannot be read, the false result makes the ring keep what the slot
            // held before, and the remaining steps are still read.
            bool read = ServerVectors.TryVector3(data.Target, nameof(data.Target), nameof(RecoilData) + "::" + nameof(Deserialize), out Vector3 target);
            step = new SData(target, data.ProgressCoeficent);
            return read;
        });

    public Offset<FB.RecoilDataHolder> Serialize(FlatBufferBuilder builder, bool handshake)
    {
        // Each target's array is written before the step that refers to it, as FlatBuffers
        // requires children first.
        var steps = Send(builder, handshake, static (b, step) =>
            FB.RecoilData.CreateRecoilData(b, FB.Utils.ToFloatArray(b, step.target), step.progressCoeficent));
        return FB.RecoilDataHolder.CreateRecoilDataHolder(builder, FB.RecoilDataHolder.CreateDataVector(builder, steps));
    }

    public static SData GenerateNewTarget(RecoilConfig config, Random? random = null)
    {
        random ??= Random.Shared;
        float vertical = IdleData.Between(random, config.m_VerticalOffsetRange.X, config.m_VerticalOffsetRange.Y);
        float horizontal = IdleData.Between(random, config.m_HorizontalOffsetRange.X, config.m_HorizontalOffsetRange.Y);
        float m = config.m_RecoilOffsetModifier.value;
        // The vertical draw goes to X with its sign turned, the horizontal one to Y. Draws of 2
        // and 1 with modifier 0.5 and duration 0.2 give (-1, 0.5, 0) and a coefficient of 5.
        return new SData(new Vector3(-vertical * m, horizontal * m, 0f), 1f / config.m_Duration);
    }
}
