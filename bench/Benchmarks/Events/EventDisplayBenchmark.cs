using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;
using SOEvents;
using SOEvents.UI;

namespace Benchmarks.Events;

/// <summary>
/// An int display with the format "{0:N0}": a raise with a new value formats once and allocates its text only; a raise
/// with the value already shown allocates nothing.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class EventDisplayBenchmark
{
    private IntEvent m_Channel = null!;
    private Text m_Text = null!;
    private int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        m_Channel = ConfigAsset.Create<IntEvent>();
        var owner = new SceneObject("Gold");
        owner.SetActive(false);
        m_Text = owner.AddComponent<Text>();
        owner.AddComponent<StringFormat>().m_Format = "{0:N0}";
        var display = owner.AddComponent<IntEventDisplay>();
        typeof(BaseListener<IntEvent>).GetField("m_Event", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(display, m_Channel);
        display.Initialize();
        owner.SetActive(true);
        m_Channel.value = 1500;
    }

    [Benchmark]
    public string ChangedValue()
    {
        m_Next = (m_Next + 1) & 0xFFFF;
        m_Channel.value = 100_000 + m_Next;
        return m_Text.text;
    }

    [Benchmark]
    public string SameValue()
    {
        m_Channel.value = m_Channel.value;
        return m_Text.text;
    }
}
