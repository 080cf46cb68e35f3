/*
 * Damages copies of two generated messages and reads them through the reflected schema, timing
 * each read and measuring what it allocates. Run draws the damages from one seeded random
 * sequence, so the same count and seed repeat the same inputs. Corrupt makes the damaged copy, and
 * Read turns the result into a text key that Run tallies. The exit code is 1 if a key is
 * unexpected or a read takes over 10 ms.
 */
using System.Globalization;
using System.Diagnostics;
using Fennick.TestFixtures.Match.Schema;
using Google.FlatBuffers;

namespace Benchmarks.Match;

/// <summary>
/// Seeded corruptions of a full ServerData and ClientData, every field and vector read. Each read must
/// end decoded or in <see cref="ArgumentOutOfRangeException"/>, within 10 ms and without a large allocation.
/// Run: dotnet run -c Release --project bench/Benchmarks -- corruptions [count] [seed]
/// </summary>
public static class CorruptionRun
{
    public static int Run(string[] args)
    {
        int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000;
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20_261_227;
        (string Name, byte[] Bytes)[] messages =
        [
            ("ServerData", ReflectedSchema.BuildRoot("ServerData", fullDepth: 3)),
            ("ClientData", ReflectedSchema.BuildRoot("ClientData", fullDepth: 3)),
        ];
        // Warm-up, so that compiling the readers is not counted as a slow read.
        var warmUp = new Random(~seed);
        // The complemented seed gives the warm-up its own sequence, leaving the measured one to
        // start untouched from the seed.
        for (int i = 0; i < 2_000; i++)
            Read(messages[i & 1].Name, Corrupt(messages[i & 1].Bytes, warmUp));

        var random = new Random(seed);
        var outcomes = new Dictionary<string, int>();
        long slowest = 0, largest = 0;
        int over10ms = 0, over10msWithCollection = 0;
        var total = Stopwatch.StartNew();

        for (int i = 0; i < count; i++)
        {
            var (name, original) = messages[i & 1];
            byte[] damaged = Corrupt(original, random);
            // Read after Corrupt has run, so the copy it makes is not charged to the read.
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            long started = Stopwatch.GetTimestamp();
            string outcome = Read(name, damaged);
            long elapsed = Stopwatch.GetTimestamp() - started;
            largest = Math.Max(largest, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            slowest = Math.Max(slowest, elapsed);
            // Compares with 10 ms in whole numbers: at 10,000,000 ticks a second, a read is over
            // from 100,001 ticks.
            if (elapsed * 1000 > Stopwatch.Frequency * 10)
            {
                over10ms++;
                if (GC.CollectionCount(0) != collections)
                    over10msWithCollection++;
            }
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        Console.WriteLine($"corruptions: {count:N0} (seed {seed}) in {total.Elapsed.TotalSeconds:F1} s; sizes ServerData {messages[0].Bytes.Length} B, ClientData {messages[1].Bytes.Length} B");
        foreach (var (outcome, n) in outcomes.OrderByDescending(o => o.Value))
            Console.WriteLine($"  {outcome}: {n:N0}");
        Console.WriteLine($"  slowest read {slowest * 1000.0 / Stopwatch.Frequency:F3} ms, reads over 10 ms: {over10ms} ({over10msWithCollection} of them with a collection), largest allocation of one read {largest:N0} B");
        bool undocumented = outcomes.Keys.Any(k => k != "decoded" && k != nameof(ArgumentOutOfRangeException));
        // A slow read fails the run even if a collection fell within it; that count is only
        // printed.
        return undocumented || over10ms > 0 ? 1 : 0;
    }

    // One to four damages: flipped bytes, a random 32-bit word (lengths and offsets), or a cut.
    internal static byte[] Corrupt(byte[] original, Random random)
    {
        // Works on a clone, because callers pass the same original again for later damages.
        byte[] bytes = (byte[])original.Clone();
        int damages = random.Next(1, 5);
        for (int d = 0; d < damages; d++)
        {
            switch (random.Next(3))
            {
                case 0:
                    // The mask is 1 to 255 and never 0, so the chosen byte surely changes.
                    bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                    break;
                case 1:
                    // Picks a multiple of 4: a 10-byte message gives 0 or 4. Under 4 bytes it
                    // gives 0, and TryWriteBytes then returns false and writes nothing.
                    int at = random.Next(bytes.Length / 4) * 4;
                    // One word in four lies within 63 of int.MaxValue, where adding a position to
                    // it can overflow.
                    BitConverter.TryWriteBytes(bytes.AsSpan(at), random.Next(4) == 0 ? int.MaxValue - random.Next(64) : random.Next(int.MinValue, int.MaxValue));
                    break;
                default:
                    // Three times in four this case does nothing, so a message may come back
                    // whole. A cut keeps 0 to Length - 1 bytes.
                    if (random.Next(4) == 0)
                        bytes = bytes.AsSpan(0, random.Next(bytes.Length)).ToArray();
                    break;
            }
            // An empty array has no byte to flip, and indexing it in the next pass would throw.
            if (bytes.Length == 0)
                break;
        }
        return bytes;
    }

    private static string Read(string table, byte[] bytes)
    {
        int budget = 20_000;
        try
        {
            ReflectedSchema.Walk(ReflectedSchema.Root(table, new ByteBuffer(bytes)), SchemaContract.Find(table), 0, ref budget);
            return "decoded";
        }
        catch (Exception e)
        {
            return e.GetType().Name;
        }
    }
}
