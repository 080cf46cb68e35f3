namespace Varnex.Commands;

// Declared by the library's wrapper; the leaderboard handler reads the answer with a record of its own.

public class GetLeaderboardResponseData
{
}

public class GetLeaderboardMemberResponseData
{
}
