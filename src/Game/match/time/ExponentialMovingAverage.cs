namespace Fennick;

/// <summary>Smoothing over about n samples: the first sample is taken as it is, later ones move the value by 2/(n+1).</summary>
public class ExponentialMovingAverage
{
    private readonly float m_Alpha;
    private bool m_Initialized;

    public ExponentialMovingAverage(int n) => m_Alpha = 2f / (n + 1);

    public double value { get; private set; }

    public float alpha => m_Alpha;

    public void Restart()
    {
        value = 0;
        m_Initialized = false;
    }

    public void Add(double sample)
    {
        if (!m_Initialized)
        {
            value = sample;
            m_Initialized = true;
            return;
        }
        value += (sample - value) * m_Alpha;
    }
}
