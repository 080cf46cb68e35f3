using Fennick.TestFixtures.Backend;

namespace Varnex.Abi;

/// <summary>
/// The fake library's C entry points. Each one records the call on the current fake and answers from its script;
/// nothing thrown inside may unwind through the boundary, so a fault in the fake is recorded instead.
/// </summary>
internal static unsafe partial class Exports
{
    private static readonly Dictionary<string, nint> s_table = Build();

    public static IReadOnlyDictionary<string, nint> Table => s_table;

    private static FakeResult Enter(string name, object?[] args)
    {
        var fake = FakeVarnex.Current;
        if (fake == null)
        {
            // A call after the test's fake was disposed, e.g. a finalizer releasing an owned copy.
            return default;
        }
        try
        {
            return new FakeResult(fake, fake.Handle(name, args));
        }
        catch (Exception e)
        {
            fake.RecordFault($"{name} threw {e.GetType().Name}: {e.Message}");
            return new FakeResult(fake, null);
        }
    }
}
