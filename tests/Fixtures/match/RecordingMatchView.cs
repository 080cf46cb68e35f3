/*
 * Stands in for the match view and nearly all its parts at once, so a test can run the match
 * client without a scene and then read what it was told. The view's properties mostly return this
 * same object under different interfaces, and the component name at the start of each text tells
 * the roles apart. Indicators and characters are small separate recorders that write to the same
 * list, which keeps the order of calls across components. A few methods also keep state, such as
 * health, team, competitors and rows, because the client reads these back. CallText builds each
 * text only while the recording flag is on.
 */
using System.Numerics;
using Engine;
using Fennick;
using FB = Fennick.FlatBuffers;

namespace Fennick.TestFixtures.Match;

/// <summary>
/// The match view as a recording fake: every call the match client makes is written to <see cref="calls"/>
/// as "Component.Operation(arguments)"; competitor records live in a dictionary.
/// </summary>
public sealed class RecordingMatchView : SceneComponent, IMatchView, ICompetitorsController, IDamageController, IDamageAnimator,
    IStatisticsTables, IMarksHandler, IJoinedNotifications, IKillFeed, ISpecialObjects, IGameLaunchController,
    ICoverController, IRelocateController, IBoostHandler, IPlayerStatistics, IAssetPreloader,
    IForceRespawnDisplay
{
    /// <summary>
    /// This one list is handed to the indicators and to each character, so empty it with Clear
    /// between steps of a test; the field cannot be replaced.
    /// </summary>
    public readonly List<string> calls = new();
    public readonly Dictionary<int, CompetitorData> competitorsById = new();
    /// <summary>
    /// The key is the side together with the row id, so the same id may stand on both sides.
    /// Statistics.Clear is only recorded and leaves these rows in place.
    /// </summary>
    public readonly Dictionary<(FB.TeamType, int), StatisticsRowData> rows = new();
    public readonly RecordingIndicators damageIndicatorsFake;
    public readonly RecordingIndicators markIndicatorsFake;
    public FB.TeamType team;
    /// <summary>
    /// Turned off, the matching property returns null, which lets a test run the client against a
    /// view without that part.
    /// </summary>
    public bool withGameLaunch = true;
    public bool withCover = true;
    /// <summary>
    /// Follows slot 0 only; the other slots are recorded but have no stored value.
    /// </summary>
    public int health = 100;
    public int fullHealth = 100;

    /// <summary>Set, the scoreboard and the player's counters are these real ones instead of recorded calls.</summary>
    public IStatisticsTables? realStatistics;
    public IPlayerStatistics? realPlayerStatistics;

    public RecordingMatchView()
    {
        damageIndicatorsFake = new RecordingIndicators("DamageIndicators", calls);
        markIndicatorsFake = new RecordingIndicators("MarkIndicators", calls);
    }

    /// <summary>
    /// The dot is part of the prefix, so asking for Damage does not also return the DamageAnimator
    /// calls. The filter is lazy: it reads the list when enumerated, so use ToList to keep a result
    /// while more calls come in.
    /// </summary>
    public IEnumerable<string> Calls(string component) => calls.Where(c => c.StartsWith(component + ".", StringComparison.Ordinal));

    /// <summary>Off, calls are not written (and their text not built): for measuring the client alone.</summary>
    public static bool recording = true;

    /// <summary>
    /// An interpolated string passed here becomes a CallText, not a string. With recording off its
    /// parts are not even evaluated, so keep expressions with side effects out of the braces.
    /// </summary>
    private void Record(CallText call)
    {
        if (recording)
            calls.Add(call.ToStringAndClear());
    }

    // ---- the view ----
    public ICompetitorsController competitors => this;
    public IDamageController damage => this;
    public IDamageAnimator damageAnimator => this;
    public IStatisticsTables statistics => realStatistics ?? this;
    public IMarksHandler marks => this;
    public IIndicatorContainer damageIndicators => damageIndicatorsFake;
    public IIndicatorContainer markIndicators => markIndicatorsFake;
    public IJoinedNotifications joinedNotifications => this;
    public IKillFeed killFeed => this;
    public ISpecialObjects specialObjects => this;
    public IGameLaunchController? gameLaunch => withGameLaunch ? this : null;
    public ICoverController? cover => withCover ? this : null;
    public IRelocateController relocate => this;
    public IBoostHandler boosts => this;
    public IPlayerStatistics playerStatistics => realPlayerStatistics ?? this;
    public IAssetPreloader assetPreloader => this;
    public IForceRespawnDisplay forceRespawn => this;

    // ---- competitors ----
    public FB.TeamType personalTeam { set { team = value; Record($"Competitors.personalTeam={value}"); } }

    /// <summary>
    /// Returns false for an id already present and keeps the existing record. The call leaves no
    /// text, so check competitorsById instead.
    /// </summary>
    public bool CreateUniqueCompetitor(int id)
    {
        if (competitorsById.ContainsKey(id))
            return false;
        competitorsById[id] = new CompetitorData(id);
        return true;
    }

    public CompetitorData? GetCompetitor(int id) => competitorsById.GetValueOrDefault(id);

    /// <summary>
    /// An unknown id is ignored without an error, and the change is not written to the list.
    /// </summary>
    public void SetCompetitorTeam(int id, FB.TeamType side)
    {
        if (competitorsById.TryGetValue(id, out CompetitorData? c))
            c.m_Team = side;
    }

    public void HideCompetitor(int id, bool hide) => Record($"Competitors.HideCompetitor({id},{hide})");

    /// <summary>
    /// Compares with the last personalTeam set; before that, team holds the enum's default value.
    /// </summary>
    public bool IsCompetitorFriendly(CompetitorData competitor) => competitor.m_Team == team;

    /// <summary>
    /// Recorded even when the id is unknown. The character is made on the first spawn and kept on
    /// later ones, so a reference a test holds stays valid after a respawn. The spawn position is
    /// not copied to the character, and the colour is left out of the text.
    /// </summary>
    public void SetCompetitorSpawn(int id, int nationIndex, FB.PostureState posture, Vector3 position, Vector3 rotation, Color color)
    {
        Record($"Competitors.SetCompetitorSpawn({id},{nationIndex},{posture},{position},{rotation})");
        if (competitorsById.TryGetValue(id, out CompetitorData? c))
            c.m_Character ??= new RecordingCharacter(id, calls);
    }

    // ---- bars ----
    public bool healthFull => health >= fullHealth;
    /// <summary>
    /// A fraction, not a percentage, and the same for each slot: health 50 of 200 gives 0.25. The
    /// cast comes before the division, since whole numbers would give 0.
    /// </summary>
    public float GetRemainingPercentage(int slot) => (float)health / fullHealth;
    /// <summary>
    /// The value is stored as given, without a limit, so it can exceed fullHealth.
    /// </summary>
    public void SetStatusValue(int slot, int value) { if (slot == 0) health = value; Record($"Damage.SetStatusValue({slot},{value})"); }
    /// <summary>
    /// Setting the maximum of slot 0 also fills the health up: after a maximum of 150, health is
    /// 150 whatever it was before. A client that wants less has to set the value afterwards.
    /// </summary>
    public void SetStatusMax(int slot, int value) { if (slot == 0) health = fullHealth = value; Record($"Damage.SetStatusMax({slot},{value})"); }
    /// <summary>
    /// Stops at the maximum but has no lower limit. With health 90 of 100, adding 25 gives 100,
    /// while the text holds the 25 that was asked for.
    /// </summary>
    public void AddHealth(int value) { health = System.Math.Min(fullHealth, health + value); Record($"Damage.AddHealth({value})"); }
    public void CalculateBonus(int slot, float power) => Record($"Damage.CalculateBonus({slot},{power})");
    public void OnDamage(float healthPercent) => Record($"DamageAnimator.OnDamage({healthPercent})");

    // ---- scoreboard ----
    public void Clear() => Record($"Statistics.Clear()");
    public void SetPlayerTable(FB.TeamType side) => Record($"Statistics.SetPlayerTable({side})");
    /// <summary>
    /// Only the number of teams is recorded, not their contents.
    /// </summary>
    public void UpdateData(FB.TeamStats[] allStats) => Record($"Statistics.UpdateData({allStats.Length})");
    public void ResetTotalScore() => Record($"Statistics.ResetTotalScore()");
    public void ResetReplay() => Record($"Statistics.ResetReplay()");
    public void SetReplaying(FB.TeamType side, int id, bool value) => Record($"Statistics.SetReplaying({side},{id},{value})");
    public void SetRevenge(FB.TeamType side, int id, bool value) => Record($"Statistics.SetRevenge({side},{id},{value})");
    public void SetAlive(FB.TeamType side, int id, bool value) => Record($"Statistics.SetAlive({side},{id},{value})");

    /// <summary>
    /// A second row with the same side and id replaces the first, while both calls stay in the
    /// list.
    /// </summary>
    public void Add(FB.TeamType side, StatisticsRowData row)
    {
        Record($"Statistics.Add({side},{row.m_RowId})");
        rows[(side, row.m_RowId)] = row;
    }

    public StatisticsRowData? FindRow(FB.TeamType side, int id) => rows.GetValueOrDefault((side, id));

    // ---- marks, feeds, objects ----
    public void ShowMark(int id) => Record($"Marks.ShowMark({id})");
    public void HideMark(int id) => Record($"Marks.HideMark({id})");
    public void SetMarkProgress(int id, float progress) => Record($"Marks.SetMarkProgress({id},{progress})");
    public void DisableProgress(int id) => Record($"Marks.DisableProgress({id})");
    public void AddNotificationToQueue(string name, FB.TeamType side) => Record($"Joined.AddNotificationToQueue({name},{side})");
    /// <summary>
    /// Shares its name with the joined notification above; the argument types pick the overload,
    /// and the prefix tells them apart in the list. The two teams are not in the text.
    /// </summary>
    public void AddNotificationToQueue(string attackerName, string targetName, long mask, FB.TeamType attackerTeam, FB.TeamType targetTeam) =>
        Record($"KillFeed.AddNotificationToQueue({attackerName},{targetName},{mask})");
    public void OnSpawn(int id, Vector3 position, Vector3 rotation, FB.SpecialObjectType type) => Record($"SpecialObjects.OnSpawn({id},{position},{type})");
    /// <summary>
    /// The true is fixed, so the client gets the same answer for unknown ids. Whether the hit was
    /// delayed is not recorded.
    /// </summary>
    public bool OnHealth(int id, int value, FB.ActionType cause, bool isDelayed) { Record($"SpecialObjects.OnHealth({id},{value},{cause})"); return true; }
    public void ResetObjects() => Record($"SpecialObjects.ResetObjects()");

    // ---- controllers ----
    public float matchDuration { set => Record($"GameLaunch.matchDuration={value}"); }
    /// <summary>
    /// The format keeps at most three decimals, so 12.34567 is written as 12.346 and 5 as 5.
    /// Expected texts must be rounded the same way.
    /// </summary>
    public void StartMatch(float secondsLeft) => Record($"GameLaunch.StartMatch({secondsLeft:0.###})");
    public void StartMatch() => Record($"GameLaunch.StartMatch()");
    public float maxTimeInCover { set => Record($"Cover.maxTimeInCover={value}"); }
    public float coverCooldownTime { set => Record($"Cover.coverCooldownTime={value}"); }
    public void SetMaxCount(int amount) => Record($"Relocate.SetMaxCount({amount})");
    public void SetRelocateDuration(float duration) => Record($"Relocate.SetRelocateDuration({duration})");
    public void ResetCount() => Record($"Relocate.ResetCount()");
    public void UpdateBonus(FB.BoostType type, float power, bool active) => Record($"Boosts.UpdateBonus({type},{power},{active})");
    public void ParseScoreBitField(long field) => Record($"PlayerStatistics.ParseScoreBitField({field})");
    public void ParseSpecialObjectKillEvent(int field) => Record($"PlayerStatistics.ParseSpecialObjectKillEvent({field})");
    /// <summary>
    /// The names are joined by commas without spaces; an empty array gives empty brackets.
    /// </summary>
    public void PreloadAssets(string[] assets) => Record($"AssetPreloader.PreloadAssets({string.Join(",", assets)})");
    public void SetCost(long cost) => Record($"ForceRespawn.SetCost({cost})");
}

/// <summary>
/// Serves for both the damage and the mark indicators; the name given at construction becomes the
/// prefix, so the two can be told apart in the shared list.
/// </summary>
public sealed class RecordingIndicators(string name, List<string> calls) : IIndicatorContainer
{
    public void ShowIndicator(Vector3 position, float lifeTime, int id) => Record($"{name}.ShowIndicator({position},{lifeTime},{id})");
    public void DisableIndicator(int id) => Record($"{name}.DisableIndicator({id})");
    public void Reset() => Record($"{name}.Reset()");
    public void ClearIndicators() => Record($"{name}.ClearIndicators()");

    private void Record(CallText call)
    {
        if (RecordingMatchView.recording)
            calls.Add(call.ToStringAndClear());
    }
}

/// <summary>A competitor's character that records what is done to it.</summary>
public sealed class RecordingCharacter(int id, List<string> calls) : ICompetitorCharacter
{
    /// <summary>
    /// The id is used as the x coordinate, so characters stand apart without any setup: id 3 starts
    /// at (3, 0, 0). A test may move them.
    /// </summary>
    public Vector3 position { get; set; } = new(id, 0, 0);
    public bool isVisible { get; set; }
    public bool hasGlint { get; set; } = true;
    public bool hasMuzzle { get; set; } = true;
    /// <summary>
    /// Puts the id into the prefix, as in Character7.OnShoot(), so Calls("Character7") finds this
    /// character's calls and not those of 70.
    /// </summary>
    private void Record(CallText call)
    {
        if (RecordingMatchView.recording)
            calls.Add($"Character{id}." + call.ToStringAndClear());
    }
    public void OnShoot() => Record($"OnShoot()");
    public void OnHit() => Record($"OnHit()");
    public void ResetDisoriented() => Record($"ResetDisoriented()");
    public void SetAlive(bool alive) => Record($"SetAlive({alive})");
    public void DelayedOnCover(float delay, bool inCover) => Record($"DelayedOnCover({delay},{inCover})");
    public void StartDissolve() => Record($"StartDissolve()");
    public void SetCollidersActive(bool active) => Record($"SetCollidersActive({active})");
    public void PlaySound(CompetitorSound sound) => Record($"PlaySound({sound})");
    public void SetGlintActive(bool active) => Record($"SetGlintActive({active})");
    public void PlayGlint(Vector3 at) => Record($"PlayGlint({at})");
    public void PlayMuzzle() => Record($"PlayMuzzle()");
    /// <summary>
    /// The particle is left out of the text; only the place and the head shot flag can be checked.
    /// </summary>
    public void PlayHitNear(Engine.ParticleSystem? particle, Vector3 hitPosition, bool headShot) => Record($"PlayHitNear({hitPosition},{headShot})");
    public void AimTowards(Quaternion rotation) => Record($"AimTowards({rotation})");
}

/// <summary>The text of one recorded call, in the invariant culture, built only while recording.</summary>
[System.Runtime.CompilerServices.InterpolatedStringHandler]
public ref struct CallText
{
    private System.Runtime.CompilerServices.DefaultInterpolatedStringHandler m_Text;

    /// <summary>
    /// The compiler calls this before any part of the text is added. When building comes out false
    /// it skips the append calls, so m_Text may stay at its default and costs nothing.
    /// </summary>
    public CallText(int literalLength, int formattedCount, out bool building)
    {
        building = RecordingMatchView.recording;
        m_Text = building ? new(literalLength, formattedCount, System.Globalization.CultureInfo.InvariantCulture) : default;
    }

    public void AppendLiteral(string value) => m_Text.AppendLiteral(value);

    /// <summary>
    /// Formats in the culture given to the constructor, so 0.5 is written with a point on any
    /// machine and expected texts match.
    /// </summary>
    public void AppendFormatted<T>(T value) => m_Text.AppendFormatted(value);

    /// <summary>
    /// The compiler picks this overload for a hole with a format, such as the seconds in
    /// StartMatch.
    /// </summary>
    public void AppendFormatted<T>(T value, string? format) => m_Text.AppendFormatted(value, format);

    /// <summary>
    /// Ends the use of this value: it returns the text and gives the buffer back, so call it once
    /// for each recorded call.
    /// </summary>
    public string ToStringAndClear() => m_Text.ToStringAndClear();
}
