namespace Varnex.Local.Matches;

/// <summary>Where a match server reports results; any thread. The backend stores them in its next pump.</summary>
public interface IMatchResultSink
{
    void Report(MatchResult result);
}
