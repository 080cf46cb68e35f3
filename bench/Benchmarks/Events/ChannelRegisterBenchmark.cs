using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using SOEvents;

namespace Benchmarks.Events;

/// <summary>Register and unregister pay for the copy-on-write list; cost grows with the callbacks held.</summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ChannelRegisterBenchmark
{
    [Params(1, 10, 100)]
    public int Callbacks;

    private sealed class Target
    {
        public void On()
        {
        }
    }

    private SOEvent m_Channel = null!;
    private SOEvent m_Empty = null!;
    private Action[] m_Actions = null!;
    private Action m_Extra = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Channel = ConfigAsset.Create<SOEvent>();
        m_Empty = ConfigAsset.Create<SOEvent>();
        m_Actions = new Action[Callbacks];
        for (int i = 0; i < Callbacks; i++)
            m_Actions[i] = new Target().On;
        m_Extra = new Target().On;
        for (int i = 0; i < Callbacks - 1; i++)
            m_Channel.Register(m_Actions[i]);
    }

    /// <summary>One register and one unregister on a channel that then holds the given number of callbacks.</summary>
    [Benchmark]
    public void RegisterThenUnregisterOne()
    {
        m_Channel.Register(m_Extra);
        m_Channel.Unregister(m_Extra);
    }

    /// <summary>Filling an empty channel with the given number of callbacks and emptying it again, newest first.</summary>
    [Benchmark]
    public void RegisterAllThenUnregisterAll()
    {
        var channel = m_Empty;
        var actions = m_Actions;
        for (int i = 0; i < actions.Length; i++)
            channel.Register(actions[i]);
        for (int i = actions.Length - 1; i >= 0; i--)
            channel.Unregister(actions[i]);
    }
}
