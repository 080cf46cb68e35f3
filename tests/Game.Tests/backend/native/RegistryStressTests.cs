/*
 * Races registration on the test thread against dispatch on a worker thread. The main loop
 * creates, registers and sends commands while the worker pumps their answers and looks up
 * instances that are being swapped. After the join, the counts must show one success per sent
 * command, and the registry tables must be back at their size from before the race.
 */
using System.Diagnostics;
using Fennick.TestFixtures.Backend;
using Varnex.Callbacks;
using Varnex.Commands;

namespace Game.Tests.Backend.Library;

public class RegistryStressTests : FakeLibraryTest
{
    private const int Commands = 3000;
    // Sending stops after this; the pump then drains whatever is left, however long a loaded machine takes.
    private static readonly TimeSpan s_sendingTime = TimeSpan.FromSeconds(1);
    // Only a hang ends the drain early, and that fails the test below.
    private static readonly TimeSpan s_hang = TimeSpan.FromMinutes(2);

    [Fact]
    public void RegisteringOnTheMainThreadWhileAnotherThreadDispatchesLosesNothingAndLeavesTheTablesAsTheyWere()
    {
        Fake.Script("stress", FakeAnswer.Success());
        var refresh = new BaseCommand(Varnex.Native.Varnex_Manager_GetRefreshCommand());
        // An entry on a built-in command outlives its answers, so the baseline is not empty and a
        // cleanup that drops too much shows as well.
        refresh.GetOnSuccessDispatcher().Register(_ => { }, false);
        var setUp = Registry.TableSizes();
        var successes = new int[Commands];
        var failures = 0;
        var clock = Stopwatch.StartNew();
        var sending = true;
        nint lastInstance = 0;
        Exception? workerError = null;

        var worker = new Thread(() =>
        {
            try
            {
                // The flag is read first: once it is false nothing more is sent, so empty queues
                // seen afterwards are final.
                while (Volatile.Read(ref sending) || Fake.Unanswered.Count > 0 || Fake.QueuedPushes > 0)
                {
                    if (clock.Elapsed > s_hang)
                    {
                        return;
                    }
                    Pump();
                    // The result does not matter; the lookup only has to survive running alongside
                    // Alloc and Release on the other thread.
                    Instances.TryGet<object>(Volatile.Read(ref lastInstance), out _);
                }
            }
            catch (Exception e)
            {
                // Carried over to the test thread, as an unhandled exception on a worker would end
                // the process.
                workerError = e;
            }
        });
        worker.Start();

        var sent = 0;
        while (sent < Commands && clock.Elapsed < s_sendingTime)
        {
            // A copy per iteration. Capturing sent itself would let a late answer to command 5
            // count in slot 9.
            var index = sent;
            var command = new BaseCommand("stress", BaseCommand.Type.Default);
            command.GetOnSuccessDispatcher().Register(_ => Interlocked.Increment(ref successes[index]), false);
            command.GetOnFailDispatcher().Register((_, _) => Interlocked.Increment(ref failures), false);
            command.Send(true);
            // Keeps at most one instance alive: the previous one goes before the next is
            // allocated, and the last goes after the join.
            Instances.Release(lastInstance);
            Volatile.Write(ref lastInstance, Instances.Alloc(new object()));
            sent++;
        }
        Volatile.Write(ref sending, false);
        worker.Join();
        Instances.Release(lastInstance);

        Assert.Null(workerError);
        Assert.True(sent > 100, $"only {sent} commands were sent in time");
        Assert.Empty(Fake.Unanswered);
        Assert.Equal(sent, Fake.AnswersDelivered);
        // Exactly one each: 0 would be a lost answer, 2 a doubled one. Slots from sent upward were
        // not used.
        Assert.All(successes.Take(sent), count => Assert.Equal(1, count));
        Assert.Equal(0, failures);
        Assert.Equal(Fake.CallbacksDelivered, Fake.CallbacksReturned);
        Assert.Equal(setUp, Registry.TableSizes());
        Assert.Equal(0, Instances.Count);
        Assert.Empty(BackendErrors);
    }
}
