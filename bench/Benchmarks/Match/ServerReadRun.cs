using System.Diagnostics;
using System.Globalization;

namespace Benchmarks.Match;

/// <summary>
/// `-- server-read [rounds] [reader-only-seconds]`: the three reads of <see cref="ServerReadBenchmarks"/> taken in
/// turns in one process, each round timing a batch of each, so a loaded machine's swings fall on all sides alike;
/// prints each side's median per read and the reader's ratios. With a second number it only loops the client's
/// reader for that long, for a sampling profiler to watch.
/// </summary>
public static class ServerReadRun
{
    private const int Batch = 50;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 400;
        var benchmarks = new ServerReadBenchmarks();
        benchmarks.Setup();
        try
        {
            if (args.Length > 2)
            {
                double seconds = double.Parse(args[2], CultureInfo.InvariantCulture);
                long reads = 0;
                var loop = Stopwatch.StartNew();
                while (loop.Elapsed.TotalSeconds < seconds)
                {
                    for (int i = 0; i < 1000; i++)
                        benchmarks.ClientReader();
                    reads += 1000;
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{reads} reads, {loop.Elapsed.TotalMicroseconds / reads:F2} us each"));
                return 0;
            }
            var newtonsoft = new double[rounds];
            var generated = new double[rounds];
            var reader = new double[rounds];
            for (int i = 0; i < 20; i++)
            {
                Time(() => benchmarks.NewtonsoftTyped());
                Time(() => benchmarks.SystemTextJsonGenerated());
                Time(benchmarks.ClientReader);
            }
            for (int i = 0; i < rounds; i++)
            {
                // a different side first in each round, so none always follows another's garbage collection
                switch (i % 3)
                {
                    case 0:
                        newtonsoft[i] = Time(() => benchmarks.NewtonsoftTyped());
                        generated[i] = Time(() => benchmarks.SystemTextJsonGenerated());
                        reader[i] = Time(benchmarks.ClientReader);
                        break;
                    case 1:
                        generated[i] = Time(() => benchmarks.SystemTextJsonGenerated());
                        reader[i] = Time(benchmarks.ClientReader);
                        newtonsoft[i] = Time(() => benchmarks.NewtonsoftTyped());
                        break;
                    default:
                        reader[i] = Time(benchmarks.ClientReader);
                        newtonsoft[i] = Time(() => benchmarks.NewtonsoftTyped());
                        generated[i] = Time(() => benchmarks.SystemTextJsonGenerated());
                        break;
                }
            }
            double n = Median(newtonsoft), g = Median(generated), r = Median(reader);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{rounds} rounds of {Batch}: Newtonsoft {n:F2} us, System.Text.Json generated {g:F2} us, client reader {r:F2} us; reader/Newtonsoft {r / n:F3}, reader/generated {r / g:F3}"));
            return 0;
        }
        finally
        {
            benchmarks.Cleanup();
        }
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    // microseconds per read over a batch
    private static double Time(Action read)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Batch; i++)
            read();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / Batch;
    }
}
