namespace Fennick.Animation;

/// <summary>Records that arrive while a turn runs wait; the next starts in the frame in which the previous one ends.</summary>
public class CarouselQueuedAnimator : CarouselAnimator
{
    protected readonly Queue<CarouselAnimationData> m_Queue = new();

    public int queuedCount => m_Queue.Count;

    public override void RunAnimation(CarouselAnimationData animData)
    {
        if (m_Queue.Count > 0 || m_State != EAnimationState.Idle)
            m_Queue.Enqueue(animData);
        else
            base.RunAnimation(animData);
    }

    protected override void Update()
    {
        base.Update();
        if (m_State == EAnimationState.Idle && m_Queue.Count > 0)
            base.RunAnimation(m_Queue.Dequeue());
    }
}
