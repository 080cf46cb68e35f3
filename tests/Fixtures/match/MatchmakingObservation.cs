using Fennick.Backend;

namespace Fennick.TestFixtures.Match;

/// <summary>
/// The game's matchmaking observation is process-wide: a desktop run inside a test process leaves it bound to the
/// backend library that run closed, so the next run in the same process would wait on it for ever.
/// </summary>
public static class MatchmakingObservation
{
    public static void Forget() => ObserveMatchmaking.ResetForTests();
}
