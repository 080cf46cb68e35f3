using System.Numerics;
using Engine;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>The competitor display: records of every player and their characters.</summary>
public interface ICompetitorsController
{
    FB.TeamType personalTeam { set; }

    /// <summary>True when it made a new record.</summary>
    bool CreateUniqueCompetitor(int id);

    CompetitorData? GetCompetitor(int id);

    void SetCompetitorTeam(int id, FB.TeamType team);

    void HideCompetitor(int id, bool hide);

    bool IsCompetitorFriendly(CompetitorData competitor);

    /// <summary>Shows the character of nation <paramref name="nationIndex"/> in the posture at the spawn.</summary>
    void SetCompetitorSpawn(int id, int nationIndex, FB.PostureState posture, Vector3 position, Vector3 rotation, Color color);
}

/// <summary>The local player's health and armour bars: slots 0 health, 1 body armour, 2 head armour.</summary>
public interface IDamageController
{
    bool healthFull { get; }

    float GetRemainingPercentage(int slot);

    void SetStatusValue(int slot, int value);

    void SetStatusMax(int slot, int value);

    void AddHealth(int value);

    void CalculateBonus(int slot, float power);
}

public interface IDamageAnimator
{
    void OnDamage(float healthPercent);
}

/// <summary>The in-match scoreboard, one table per team.</summary>
public interface IStatisticsTables
{
    void Clear();

    void SetPlayerTable(FB.TeamType team);

    void UpdateData(FB.TeamStats[] allStats);

    void ResetTotalScore();

    void ResetReplay();

    void SetReplaying(FB.TeamType team, int id, bool value);

    void SetRevenge(FB.TeamType team, int id, bool value);

    void SetAlive(FB.TeamType team, int id, bool value);

    /// <summary>An existing row of the same id is updated instead.</summary>
    void Add(FB.TeamType side, StatisticsRowData row);

    StatisticsRowData? FindRow(FB.TeamType side, int id);
}

public interface IMarksHandler
{
    void ShowMark(int id);

    void HideMark(int id);

    void SetMarkProgress(int id, float progress);

    void DisableProgress(int id);
}

/// <summary>Direction indicators (of attackers, or of marked enemies).</summary>
public interface IIndicatorContainer
{
    void ShowIndicator(Vector3 position, float lifeTime, int id);

    void DisableIndicator(int id);

    void Reset();

    void ClearIndicators();
}

public interface IJoinedNotifications
{
    void AddNotificationToQueue(string name, FB.TeamType team);
}

/// <summary>The kill and hit feed.</summary>
public interface IKillFeed
{
    void AddNotificationToQueue(string attackerName, string targetName, long mask, FB.TeamType attackerTeam, FB.TeamType targetTeam);
}

public interface ISpecialObjects
{
    void OnSpawn(int id, Vector3 position, Vector3 rotation, FB.SpecialObjectType type);

    bool OnHealth(int id, int health, FB.ActionType cause, bool isDelayed);

    void ResetObjects();
}

public interface IGameLaunchController
{
    float matchDuration { set; }

    void StartMatch(float secondsLeft);

    void StartMatch();
}

public interface ICoverController
{
    float maxTimeInCover { set; }

    float coverCooldownTime { set; }
}

public interface IRelocateController
{
    void SetMaxCount(int amount);

    void SetRelocateDuration(float duration);

    void ResetCount();
}

public interface IBoostHandler
{
    void UpdateBonus(FB.BoostType type, float power, bool active);
}

/// <summary>The player's per-match score counters.</summary>
public interface IPlayerStatistics
{
    void ParseScoreBitField(long field);

    void ParseSpecialObjectKillEvent(int field);
}

public interface IAssetPreloader
{
    void PreloadAssets(string[] assets);
}

public interface IForceRespawnDisplay
{
    void SetCost(long cost);
}
