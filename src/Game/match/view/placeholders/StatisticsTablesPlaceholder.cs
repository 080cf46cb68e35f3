using FB = Fennick.FlatBuffers;

namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IStatisticsTables"/> until [I-19] (match scoreboard tables) replaces it and deletes this class.</summary>
internal sealed class StatisticsTablesPlaceholder : IStatisticsTables
{
    public void Clear()
    {
    }

    public void SetPlayerTable(FB.TeamType team)
    {
    }

    public void UpdateData(FB.TeamStats[] allStats)
    {
    }

    public void ResetTotalScore()
    {
    }

    public void ResetReplay()
    {
    }

    public void SetReplaying(FB.TeamType team, int id, bool value)
    {
    }

    public void SetRevenge(FB.TeamType team, int id, bool value)
    {
    }

    public void SetAlive(FB.TeamType team, int id, bool value)
    {
    }

    public void Add(FB.TeamType side, StatisticsRowData row)
    {
    }

    public StatisticsRowData? FindRow(FB.TeamType side, int id) => null;
}
