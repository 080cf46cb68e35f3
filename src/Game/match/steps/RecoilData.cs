using System.Numerics;
using Engine;
using Fennick.Configs;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.DataTransfer;

/// <summary>The recoil ring: 20 kicks in two halves of 10, filled like the idle ring.</summary>
public class RecoilData : ConfigAsset
{
    public const int m_TotalSize = 20;
    public const int m_HalfSize = 10;

    public struct SData
    {
        /// <summary>The kick offset at the start of the step.</summary>
        public Vector3 target;
        public float progressCoeficent;
        public float time;

        public SData(Vector3 target, float progressCoeficent)
        {
            this.target = target;
            this.progressCoeficent = progressCoeficent;
            time = 0;
        }
    }

    [NonSerialized]
    private SData[] m_RecoilSteps = new SData[m_TotalSize];

    public int index { get; set; }

    public int totalSize => m_TotalSize;

    public ref SData currentStep => ref m_RecoilSteps[index];

    public ref SData GetStep(int i) => ref m_RecoilSteps[i];

    public void ResetSteps()
    {
        m_RecoilSteps = new SData[m_TotalSize];
        index = 0;
    }

    public void SwitchToNextStep() => index = (index + 1) % m_TotalSize;

    /// <summary>The kick moved towards zero as the step plays.</summary>
    public static Vector3 CalculateOffset(in SData step, float stepTime) =>
        step.target * (1f - StepProgress.Of(step.progressCoeficent, stepTime));

    public static Vector3 CalculateOffset(in SData step) => CalculateOffset(step, step.time);

    public Vector3 CalculateOffset(int stepIndex, float stepTime) => CalculateOffset(GetStep(stepIndex), stepTime);

    public void Deserialize(FB.RecoilDataHolder holder, bool handshake)
    {
        int n = holder.DataLength;
        if (n == 0)
            return;
        int first = StepProgress.FirstSlot(handshake, index, m_HalfSize);
        for (int i = 0; i < n; i++)
        {
            StepProgress.CheckSlot(first + i, m_TotalSize, nameof(RecoilData));
            FB.RecoilData step = holder.Data(i)!.Value;
            if (ServerVectors.TryVector3(step.Target, nameof(step.Target), nameof(RecoilData) + "::" + nameof(Deserialize), out Vector3 target))
                m_RecoilSteps[first + i] = new SData(target, step.ProgressCoeficent);
        }
    }

    public Offset<FB.RecoilDataHolder> Serialize(FlatBufferBuilder builder, bool handshake)
    {
        int count = handshake ? m_TotalSize : m_HalfSize;
        int first = StepProgress.FirstSlot(handshake, index, m_HalfSize);
        var steps = new Offset<FB.RecoilData>[count];
        for (int i = 0; i < count; i++)
        {
            ref SData step = ref m_RecoilSteps[first + i];
            var target = FB.Utils.ToFloatArray(builder, step.target);
            steps[i] = FB.RecoilData.CreateRecoilData(builder, target, step.progressCoeficent);
        }
        return FB.RecoilDataHolder.CreateRecoilDataHolder(builder, FB.RecoilDataHolder.CreateDataVector(builder, steps));
    }

    public static SData GenerateNewTarget(RecoilConfig config, Random? random = null)
    {
        random ??= Random.Shared;
        float vertical = IdleData.Between(random, config.m_VerticalOffsetRange.X, config.m_VerticalOffsetRange.Y);
        float horizontal = IdleData.Between(random, config.m_HorizontalOffsetRange.X, config.m_HorizontalOffsetRange.Y);
        float m = config.m_RecoilOffsetModifier.value;
        return new SData(new Vector3(-vertical * m, horizontal * m, 0f), 1f / config.m_Duration);
    }
}
