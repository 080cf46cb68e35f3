/*
 * Runs a fixed batch of commands split over long-lived sender threads, so thread creation stays
 * out of the measurement. The benchmark thread and the senders share one barrier and meet twice
 * per batch: once to start it and once when it is done. Between the two, each sender works through
 * its share with RoundTrip, and the static callbacks report answers through counters. CleanUp ends
 * the threads at the start meeting.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;

namespace Benchmarks.Backend;

/// <summary>
/// Document-changing commands ("setlocation") sent by one thread or by eight at once on the embedded backend: each
/// sender sends, then pumps until its own answer arrives (a pump that finds another one running returns at once).
/// One operation is one command, so the means compare commands per second directly; the commands a pump finds
/// waiting share its transaction and its full sync.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public unsafe class SendingThreadsBenchmarks : IDisposable
{
    /// <summary>
    /// Has to be divisible by each Senders value: one sender sends 64, eight send 64 / 8 = 8 each,
    /// so a batch stays at 64 and the per-operation time holds.
    /// </summary>
    private const int Commands = 64;

    /// <summary>
    /// One counter per sender, indexed by the id given at registration; Senders may not exceed its
    /// length of 8. Access is interlocked because one sender's pump can deliver another's answer.
    /// </summary>
    private static readonly long[] s_answers = new long[8];
    private static long s_failures;

    private string m_directory = "";
    private byte* m_setLocation;
    private byte* m_payload;
    private Thread[] m_senders = [];
    private Barrier m_barrier = null!;
    private volatile bool m_stopping;

    [Params(1, 8)]
    public int Senders { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        m_directory = Directory.CreateTempSubdirectory("varnex-bench-").FullName;
        EmbeddedLibrary.Start(m_directory);
        m_setLocation = EmbeddedLibrary.Text("setlocation");
        m_payload = EmbeddedLibrary.Text("{\n  \"loc\": \"Farmland\"\n}");
        // One place more than there are senders, for the thread that runs the benchmark or the
        // clean-up.
        m_barrier = new Barrier(Senders + 1);
        m_senders = Enumerable.Range(0, Senders).Select(i => new Thread(() => Sender(i)) { IsBackground = true }).ToArray();
        foreach (var sender in m_senders)
        {
            sender.Start();
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // Set before the signal, while the senders wait at the start meeting: they wake, see the
        // flag and return. Set later, they could begin another batch and block at its end, and
        // Join would not return.
        m_stopping = true;
        m_barrier.SignalAndWait();
        foreach (var sender in m_senders)
        {
            sender.Join();
        }
        Dispose();
        Varnex.Local.LocalExports.Restart();
        Directory.Delete(m_directory, recursive: true);
        // Checked last, so a refused command still fails the run but the threads and the directory
        // are already gone.
        if (Interlocked.Read(ref s_failures) != 0)
        {
            throw new InvalidOperationException("a command was refused");
        }
    }

    public void Dispose() => m_barrier?.Dispose();

    [Benchmark(OperationsPerInvoke = Commands)]
    public void DocumentChangingCommands()
    {
        m_barrier.SignalAndWait();
        m_barrier.SignalAndWait();
    }

    private void Sender(int index)
    {
        while (true)
        {
            m_barrier.SignalAndWait();
            if (m_stopping)
            {
                return;
            }
            for (var i = 0; i < Commands / Senders; i++)
            {
                RoundTrip(index);
            }
            m_barrier.SignalAndWait();
        }
    }

    private void RoundTrip(int index)
    {
        // Read before sending, since another sender's pump may deliver the answer at once; a later
        // read could already include it and the wait would not end.
        var before = Interlocked.Read(ref s_answers[index]);
        var command = ((delegate* unmanaged<byte*, int, nint>)Varnex.Local.LocalExports.GetExport("Varnex_BaseCommand_BaseCommand"))(m_setLocation, 1);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)Varnex.Local.LocalExports.GetExport("Varnex_BaseCommand_OnSuccess_Register"))(command, (ulong)index, &OnSuccess, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, nint, void>, int, void>)Varnex.Local.LocalExports.GetExport("Varnex_BaseCommand_OnFail_Register"))(command, (ulong)index, &OnFail, 0);
        ((delegate* unmanaged<nint, byte*, int, int>)Varnex.Local.LocalExports.GetExport("Varnex_BaseCommand_SendWithData"))(command, m_payload, 1);
        var spin = new SpinWait();
        // A failure of any sender ends the wait for all, so they still reach the closing barrier.
        while (Interlocked.Read(ref s_answers[index]) == before && Interlocked.Read(ref s_failures) == 0)
        {
            EmbeddedLibrary.Pump(0.001f);
            // The threshold of -1 keeps SpinWait from using Sleep(1), which would add a
            // millisecond or more to the measured time.
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnSuccess(ulong id, nint response)
    {
        // The text returned is the callback's to free, and it is released before the answer is
        // counted.
        var text = ((delegate* unmanaged<nint, int, byte*>)Varnex.Local.LocalExports.GetExport("Varnex_ResponseData_GetCCRData"))(response, -1);
        NativeMemory.Free(text);
        Interlocked.Increment(ref s_answers[id]);
    }

    [UnmanagedCallersOnly]
    private static void OnFail(ulong id, nint response, nint error) => Interlocked.Increment(ref s_failures);
}
