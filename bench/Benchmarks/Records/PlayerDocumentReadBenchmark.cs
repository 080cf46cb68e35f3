/*
 * Measures deserializing one large player document from a string. The set-up builds the text once,
 * outside the measured time, and parses it to check that it is complete before the benchmark
 * method parses the same text again and again.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Fennick.Backend;
using Fennick.VarnexData;

namespace Benchmarks.Records;

/// <summary>Reading the delivered player document on the backend worker thread.</summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class PlayerDocumentReadBenchmark
{
    private string m_Document = string.Empty;

    public int ItemCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Document = SyntheticPlayerDocument.Build(60, 25, 25, 15, out int items);
        ItemCount = items;
        PlayerDocument doc = BackendJson.Deserialize<PlayerDocument>(m_Document)!;
        int read = doc.weapons!.Count + doc.helmets!.Count + doc.armor!.Count + doc.binoculars!.Count;
        // The arguments above give (60 + 25 + 25 + 15) × 4 nations = 500 items, exactly the
        // minimum, so lowering one of them stops the set-up.
        if (items < 500 || read != items || doc.trait!.Count == 0 || doc.box!.pend!.Count == 0)
        {
            throw new InvalidOperationException($"synthetic document incomplete: {read} of {items} items");
        }
        Console.WriteLine($"// player document: {m_Document.Length} chars, {items} upgradable items over 4 nations");
    }

    [Benchmark]
    public PlayerDocument? ReadPlayerDocument() => BackendJson.Deserialize<PlayerDocument>(m_Document);
}
