/*
 * Describes idle sway as steps along an arc, each running from a start to a target angle and
 * radius. CalculateOffset turns a step and a play time into an offset, while Deserialize and
 * Serialize pass steps through the shared ring code. GenerateNewTarget only returns a step that
 * joins onto the previous one; storing it in the ring is up to the caller.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.DataTransfer;

/// <summary>The idle-sway ring.</summary>
public class IdleData : StepRing<IdleData.SInterpolationData>
{
    public struct SInterpolationData
    {
        public float startAngle;
        public float targetAngle;
        public float startRadius;
        public float targetRadius;
        /// <summary>
        /// Share of the step played per second, the reciprocal of its length: 0.5 means two
        /// seconds.
        /// </summary>
        public float progressCoeficent;
        public float time;

        public SInterpolationData(float startAngle, float targetAngle, float startRadius, float targetRadius, float progressCoeficent)
        {
            this.startAngle = startAngle;
            this.targetAngle = targetAngle;
            this.startRadius = startRadius;
            this.targetRadius = targetRadius;
            this.progressCoeficent = progressCoeficent;
            time = 0;
        }
    }

    /// <summary>
    /// Jumps to the first slot of the other half: index 7 goes to 10, index 13 goes to 0.
    /// </summary>
    public void SwitchToNextHalf() => index = index < m_HalfSize ? m_HalfSize : 0;

    /// <summary>
    /// Angles are in radians, with 0 along +Y and growing towards -X: radius 2 at a quarter turn
    /// gives about (-2, 0, 0). Progress is clamped, so a step played past its end stays at its
    /// target.
    /// </summary>
    public static Vector3 CalculateOffset(in SInterpolationData step, float stepTime)
    {
        float t = StepProgress.Of(step.progressCoeficent, stepTime);
        double angle = step.startAngle + (step.targetAngle - step.startAngle) * t;
        double radius = step.startRadius + (step.targetRadius - step.startRadius) * t;
        return new Vector3((float)(-radius * System.Math.Sin(angle)), (float)(radius * System.Math.Cos(angle)), 0f);
    }

    public static Vector3 CalculateOffset(in SInterpolationData step) => CalculateOffset(step, step.time);

    public Vector3 CalculateOffset(int stepIndex, float stepTime) => CalculateOffset(GetStep(stepIndex), stepTime);

    /// <summary>Fills the ring from received steps; more than fit up to slot 19 fail as a damaged message.</summary>
    public void Deserialize(FB.IdleDataHolder holder, bool handshake) =>
        Receive(holder, holder.DataLength, handshake, nameof(IdleData), static (in FB.IdleDataHolder holder, int i, out SInterpolationData step) =>
        {
            // The value is present here: without a data vector the length is 0 and the reader is
            // not called.
            FB.IdleData data = holder.Data(i)!.Value;
            step = new SInterpolationData(data.StartAngle, data.TargetAngle, data.StartRadius, data.TargetRadius, data.ProgressCoeficent);
            return true;
        });

    /// <summary>The ring as the server sends it: all 20 steps for a handshake, else the half not being played.</summary>
    public Offset<FB.IdleDataHolder> Serialize(FlatBufferBuilder builder, bool handshake)
    {
        var steps = Send(builder, handshake, static (b, step) =>
            FB.IdleData.CreateIdleData(b, step.startAngle, step.targetAngle, step.startRadius, step.targetRadius, step.progressCoeficent));
        return FB.IdleDataHolder.CreateIdleDataHolder(builder, FB.IdleDataHolder.CreateDataVector(builder, steps));
    }

    /// <summary>A new random step that continues <paramref name="previous"/> on the weapon's sway.</summary>
    public static SInterpolationData GenerateNewTarget(in SInterpolationData previous, IdleConfig config, Random? random = null)
    {
        random ??= Random.Shared;
        float startAngle = previous.targetAngle;
        // Taking off a full turn leaves the position unchanged and stops the angles growing
        // without end. A previous step from 6.5 to 7.5 continues from about 1.22.
        if (previous.startAngle > 2f * MathF.PI)
            startAngle -= 2f * MathF.PI;
        // The configured angles are in degrees, the steps in radians.
        float span = Between(random, config.m_MinRecalcAngle, config.m_MaxRecalcAngle) * (MathF.PI / 180f);
        float targetAngle = startAngle + span;
        float startRadius = previous.targetRadius;
        float radius = startRadius * Between(random, config.m_MinDeviation, config.m_MaxDeviation);
        radius = System.Math.Min(System.Math.Max(radius, config.m_MinRadius), config.m_MaxRadius);
        float targetRadius = radius * config.m_OffsetModifier.value;
        float circleTime = config.m_MinSecondsToCircle + (config.m_MaxSecondsToCircle - config.m_MinSecondsToCircle)
            * (targetRadius - config.m_MinRadius) / (config.m_MaxRadius - config.m_MinRadius);
        // The step lasts its share of a full circle times circleTime, times the speed modifier, so
        // a larger modifier makes it longer. A quarter turn at 4 seconds per circle and modifier 1
        // takes one second, giving a coefficient of 1.
        float progress = 1f / (config.m_SpeedModifier * (targetAngle - startAngle) * circleTime / (2f * MathF.PI));
        return new SInterpolationData(startAngle, targetAngle, startRadius, targetRadius, progress);
    }

    /// <summary>
    /// Linear from a to b, in either order: 2 and 6 with a draw of 0.25 give 3.
    /// </summary>
    internal static float Between(Random random, float a, float b) => a + (b - a) * random.NextSingle();
}
