using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A row's label given another text and laid out again, as the draw pass does after a list re-binds the row: with a text
/// made beforehand (the layout's own share), with a number formatted anew (the new string on top), and with the text it
/// already shows.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class TextRebindBenchmark
{
    private HeadlessHost m_Host = null!;
    private Text m_Label = null!;
    private readonly string[] m_Texts = ["Sniper rifle Mk II — 1,250", "Silenced scout carbine — 980"];
    private int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var row = new SceneObject("Row", typeof(RectTransform));
        ((RectTransform)row.transform).sizeDelta = new Vector2(400, 100);
        m_Label = row.AddComponent<Text>();
        m_Label.fontSize = 24;
        m_Host.StepFrames(3);
        for (var i = 0; i < 4; i++)
        {
            m_Label.text = m_Texts[i & 1];
            _ = m_Label.layout;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public int PreparedText()
    {
        m_Next++;
        m_Label.text = m_Texts[m_Next & 1];
        return m_Label.layout.glyphSpan.Length;
    }

    [Benchmark]
    public int FormattedText()
    {
        m_Next = (m_Next + 1) & 0xFFFF;
        m_Label.text = (100_000 + m_Next).ToString("N0", CultureInfo.InvariantCulture);
        return m_Label.layout.glyphSpan.Length;
    }

    [Benchmark]
    public int SameText()
    {
        m_Label.text = m_Label.text;
        return m_Label.layout.glyphSpan.Length;
    }
}
