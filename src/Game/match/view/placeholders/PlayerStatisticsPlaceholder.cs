namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IPlayerStatistics"/> until [I-19] (player match statistics) replaces it and deletes this class.</summary>
internal sealed class PlayerStatisticsPlaceholder : IPlayerStatistics
{
    public void ParseScoreBitField(long field)
    {
    }

    public void ParseSpecialObjectKillEvent(int field)
    {
    }
}
