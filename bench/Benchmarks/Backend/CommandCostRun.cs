using System.Diagnostics;
using System.Globalization;

namespace Benchmarks.Backend;

/// <summary>
/// `-- command-ab [pairs]`: the bare transaction and the document-changing command of
/// <see cref="EmbeddedBackendBenchmarks"/> taken in turns in one process, so a loaded machine's swings in sync time
/// fall on both sides alike; prints each side's median and their ratio.
/// </summary>
public static class CommandCostRun
{
    public static int Run(string[] args)
    {
        int pairs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        var benchmarks = new EmbeddedBackendBenchmarks();
        benchmarks.SetUp();
        try
        {
            var bare = new double[pairs];
            var command = new double[pairs];
            for (int i = 0; i < 200; i++)
            {
                benchmarks.BareTransaction();
                benchmarks.DocumentChangingCommand();
            }
            for (int i = 0; i < pairs; i++)
            {
                // Alternate which side goes first, so neither always follows the other's sync.
                if (i % 2 == 0)
                {
                    bare[i] = Time(() => benchmarks.BareTransaction());
                    command[i] = Time(() => benchmarks.DocumentChangingCommand());
                }
                else
                {
                    command[i] = Time(() => benchmarks.DocumentChangingCommand());
                    bare[i] = Time(() => benchmarks.BareTransaction());
                }
            }
            Array.Sort(bare);
            Array.Sort(command);
            double bareMedian = bare[pairs / 2], commandMedian = command[pairs / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{pairs} pairs: bare transaction median {bareMedian:F1} us, document-changing command median {commandMedian:F1} us, ratio {commandMedian / bareMedian:F2}"));
            return 0;
        }
        finally
        {
            benchmarks.CleanUp();
        }
    }

    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
}
