/*
 * Numbers the outcomes and stages that start answers and matchmaking pushes carry.
 */
namespace Fennick.Backend;

public enum EMatchmakingRequestCode
{
    Ok = 0,
    Failed = 1,
    Error = 2,
    Timeout = 3,
    Queued = 4,
    Searching = 5,
    Placing = 6,
    Completed = 7,
    Unknown = 8,
}
