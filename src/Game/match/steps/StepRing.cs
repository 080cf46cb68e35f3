using Engine;
using Google.FlatBuffers;

namespace Fennick.DataTransfer;

/// <summary>
/// A ring of 20 steps in two halves of 10: the handshake fills all of it, later messages the half that is not
/// being played.
/// </summary>
public abstract class StepRing<TStep> : ConfigAsset where TStep : struct
{
    public const int m_TotalSize = 20;
    public const int m_HalfSize = 10;

    /// <summary>Reads received step <paramref name="i"/> of <paramref name="source"/>; false leaves its slot as it was.</summary>
    protected delegate bool ReadStep<TSource>(in TSource source, int i, out TStep step);

    [NonSerialized]
    private TStep[] m_Steps = new TStep[m_TotalSize];

    public int index { get; set; }

    public ref TStep currentStep => ref m_Steps[index];

    public ref TStep GetStep(int i) => ref m_Steps[i];

    public void ResetSteps()
    {
        m_Steps = new TStep[m_TotalSize];
        index = 0;
    }

    public void SwitchToNextStep() => index = (index + 1) % m_TotalSize;

    /// <summary>Stores <paramref name="count"/> received steps; more than fit up to the last slot fail as a damaged message.</summary>
    /// <remarks>The reader is a static function of the source, so a message's steps cost no closure.</remarks>
    protected void Receive<TSource>(in TSource source, int count, bool handshake, string ring, ReadStep<TSource> read)
    {
        if (count == 0)
            return;
        int first = StepProgress.FirstSlot(handshake, index, m_HalfSize);
        for (int i = 0; i < count; i++)
        {
            StepProgress.CheckSlot(first + i, m_TotalSize, ring);
            if (read(source, i, out TStep step))
                m_Steps[first + i] = step;
        }
    }

    /// <summary>The steps as the server sends them: all of them for a handshake, else the half not being played.</summary>
    protected Offset<TOut>[] Send<TOut>(FlatBufferBuilder builder, bool handshake, Func<FlatBufferBuilder, TStep, Offset<TOut>> write)
        where TOut : struct
    {
        int count = handshake ? m_TotalSize : m_HalfSize;
        int first = StepProgress.FirstSlot(handshake, index, m_HalfSize);
        var steps = new Offset<TOut>[count];
        for (int i = 0; i < count; i++)
            steps[i] = write(builder, m_Steps[first + i]);
        return steps;
    }
}
