/*
 * Compares the cost of raising an event channel with that of invoking a multicast delegate. Setup
 * fills two kinds of list: one where all ten callbacks are the same method on different targets,
 * and one with ten different lambdas. Each benchmark then makes a single raise, call or assignment
 * over a list that stays unchanged.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using SOEvents;

namespace Benchmarks.Events;

/// <summary>A raise over ten callbacks against a plain multicast delegate with the same ten targets.</summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ChannelRaiseBenchmark
{
    private const int Callbacks = 10;

    private sealed class Target
    {
        public int Calls;
        public void On() => Calls++;
    }

    private SOEvent m_Channel = null!;
    private IntEvent m_IntChannel = null!;
    private Action m_Multicast = null!;
    private SOEvent m_MixedChannel = null!;
    private Action m_MixedMulticast = null!;
    private int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        m_Channel = ConfigAsset.Create<SOEvent>();
        m_IntChannel = ConfigAsset.Create<IntEvent>();
        m_Multicast = null!;
        for (int i = 0; i < Callbacks; i++)
        {
            // One target joins all three lists, so each side calls the same ten objects.
            var target = new Target();
            m_Channel.Register(target.On);
            m_IntChannel.Register(target.On);
            m_Multicast += target.On;
        }

        // Ten different methods, so neither side can inline one guessed target.
        m_MixedChannel = ConfigAsset.Create<SOEvent>();
        // All ten lambdas share this counter. The sums add 15 and take away 10 before the last
        // flips the low bit: from 0, one raise gives 5 ^ 1 = 4.
        var counter = new Target();
        Action[] mixed =
        {
            () => counter.Calls++, () => counter.Calls += 2, () => counter.Calls += 3, () => counter.Calls += 4, () => counter.Calls += 5,
            () => counter.Calls -= 1, () => counter.Calls -= 2, () => counter.Calls -= 3, () => counter.Calls -= 4, () => counter.Calls ^= 1,
        };
        foreach (var callback in mixed)
        {
            m_MixedChannel.Register(callback);
            m_MixedMulticast += callback;
        }
    }

    [Benchmark(Baseline = true)]
    public void MulticastDelegate() => m_Multicast();

    [Benchmark]
    public void ChannelRaise() => m_Channel.Raise();

    /// <summary>
    /// The increment makes each assigned value differ from the one before, starting at 0.
    /// </summary>
    [Benchmark]
    public void IntChannelAssign() => m_IntChannel.value = m_Next++;

    [Benchmark]
    public void MixedMulticastDelegate() => m_MixedMulticast();

    [Benchmark]
    public void MixedChannelRaise() => m_MixedChannel.Raise();
}
