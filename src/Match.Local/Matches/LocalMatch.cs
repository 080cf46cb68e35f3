using Fennick.FlatBuffers;

namespace Fennick.MatchLocal.Matches;

/// <summary>
/// One authoritative match. The server decides every hit: a shot counts only when the shooter is alive, out of cover,
/// has a round, is not reloading and its weapon's fire interval has passed; the client's claim that it hit is only a
/// request, checked against a living enemy in the line of fire; the damage is the server's, never the client's.
/// </summary>
internal sealed class LocalMatch
{
    private readonly MatchServerOptions m_options;
    private readonly Random m_random;
    private readonly List<(int Attacker, int Target, long Type)> m_events = new();

    public LocalMatch(int number, MatchServerOptions options, double startClock, int mode = 0, int matchType = 0)
    {
        Number = number;
        Mode = mode;
        MatchType = matchType;
        // The content's team size where the type has one; else a duel is one against one and every other type fills both teams.
        Size = options.MatchTypes.TryGetValue(matchType, out var rules) && rules.TeamSize > 0 ? rules.TeamSize * 2
            : matchType == DuelType ? 2 : options.MatchSize;
        m_options = options.ForMatchType(matchType);
        m_random = new Random(options.Seed + number);
        EndsAt = startClock + m_options.DurationSeconds;
        Clock = startClock;
    }

    public const int DuelType = 2;
    public const int PracticeMode = 3;

    public int Number { get; }

    /// <summary>The mode and match type numbers the players searched for; only equal searches share a match.</summary>
    public int Mode { get; }

    public int MatchType { get; }

    public int Size { get; }

    /// <summary>The server's options with this match type's rules.</summary>
    public MatchServerOptions Options => m_options;

    /// <summary>People seated before the next match opens: the mode's count (one in practice; the rest are bots).</summary>
    private int PeopleLimit
    {
        get
        {
            var limit = m_options.ModePeople.TryGetValue(Mode, out var people) ? Math.Min(people, Size) : Mode == PracticeMode ? 1 : Size;
            return m_options.MaxPeople > 0 ? Math.Min(m_options.MaxPeople, limit) : limit;
        }
    }

    public List<Combatant> Seats { get; } = new();

    /// <summary>The server clock (seconds) as this match last stepped, and when it ends.</summary>
    public double Clock { get; private set; }

    public double EndsAt { get; }

    public bool Ended { get; private set; }

    public bool Started => Seats.Any(s => !s.IsBot && s.ConnectionId >= 0);

    public bool HasFreeSeat => !Ended && Seats.Count(s => !s.IsBot) < PeopleLimit;

    public bool TeamStatsPending { get; set; } = true;

    public IReadOnlyList<(int Attacker, int Target, long Type)> Events => m_events;

    public void ClearEvents() => m_events.Clear();

    public Combatant Seat(string profileId, string sessionId, string name, string nation = "USA")
    {
        var people = Seats.Where(s => !s.IsBot).ToList();
        var team = people.Count(s => s.Team == TeamType.Red) <= people.Count(s => s.Team == TeamType.Blue) ? TeamType.Red : TeamType.Blue;
        var seat = Make(profileId, sessionId, name, nation, team, bot: false);
        Seats.Add(seat);
        return seat;
    }

    /// <summary>Bots take the seats that no person took, so both teams are full.</summary>
    public void FillWithBots()
    {
        while (Seats.Count < Size)
        {
            var team = Seats.Count(s => s.Team == TeamType.Red) < (Size + 1) / 2 ? TeamType.Red : TeamType.Blue;
            var bot = Make($"bot-{Seats.Count}", "", $"Bot {Seats.Count}", "USA", team, bot: true);
            bot.AimReadyAt = Clock + m_options.BotReactionSeconds;
            bot.BotNextMoveAt = Clock + m_options.BotRelocateSeconds * (0.5 + m_random.NextDouble());
            Seats.Add(bot);
        }
    }

    private Combatant Make(string profileId, string sessionId, string name, string nation, TeamType team, bool bot)
    {
        var seat = new Combatant
        {
            Id = Seats.Count, ProfileId = profileId, SessionId = sessionId, Name = name, Nation = nation, Team = team, IsBot = bot,
            Sway = new SwaySteps(m_random.Next(), m_options.Sway), RelocatesLeft = m_options.Relocates,
        };
        seat.Sway.FillAll();
        seat.SpawnPoint = FreePoint(team, -1);
        Spawn(seat);
        return seat;
    }

    private int FreePoint(TeamType team, int current)
    {
        var taken = Seats.Where(s => s.Team == team).Select(s => s.SpawnPoint).ToHashSet();
        var count = SpawnPoints.Count(m_options.Spawns, team);
        for (var step = 1; step <= count; step++)
        {
            var point = (Math.Max(current, -1) + step + count) % count;
            if (!taken.Contains(point))
            {
                return point;
            }
        }
        return Math.Max(current, 0);
    }

    private void Spawn(Combatant seat)
    {
        seat.Health = m_options.Health;
        seat.Ammo = m_options.MaxAmmo;
        seat.ReloadUntil = 0;
        seat.InCover = false;
        seat.Position = SpawnPoints.Position(m_options.Spawns, seat.Team, seat.SpawnPoint);
        seat.Posture = SpawnPoints.Posture(m_options.Spawns, seat.Team, seat.SpawnPoint);
        seat.SpawnPending = true;
        seat.StatusCause = ActionType.Respawn;
    }

    /// <summary>One action of a player's input, judged by the server.</summary>
    public void Act(Combatant seat, ActionType action, (int Index, float Time)? idle)
    {
        if (Ended)
        {
            return;
        }
        if (idle is { } reported)
        {
            seat.IdleProgress = reported;
        }
        switch (action)
        {
            case ActionType.Shoot:
                Shoot(seat, claimsHit: false);
                break;
            case ActionType.HitShoot:
                Shoot(seat, claimsHit: true);
                break;
            case ActionType.Reload:
                Reload(seat);
                break;
            case ActionType.CoverIn when seat.Alive && !seat.InCover && Clock >= seat.CoverAllowedAt:
                seat.InCover = true;
                seat.Actions.Add(ActionType.CoverIn);
                break;
            case ActionType.CoverOut when seat.InCover:
                seat.InCover = false;
                seat.CoverAllowedAt = Clock + m_options.CoverCooldownSeconds;
                seat.Actions.Add(ActionType.CoverOut);
                break;
            case ActionType.RelocateStart when seat.Alive && seat.RelocatesLeft > 0 && seat.RelocateAt == double.MaxValue:
                seat.RelocatesLeft--;
                seat.RelocateAt = Clock + m_options.RelocateSeconds;
                seat.Actions.Add(ActionType.RelocateStart);
                break;
            case ActionType.RequestIdle:
                seat.IdleRefill = seat.Sway.RefillIdle();
                break;
            case ActionType.ForceRespawn when !seat.Alive:
                seat.RespawnAt = Clock;
                break;
            case ActionType.Binoculars:
                seat.Actions.Add(action);
                Spot(seat);
                break;
            case ActionType.Scope or ActionType.Restart:
                seat.Actions.Add(action);
                break;
        }
    }

    /// <summary>A shot as the server judges it; true when it hit.</summary>
    public bool Shoot(Combatant shooter, bool claimsHit)
    {
        if (!shooter.Alive || shooter.InCover || Clock < shooter.ReloadUntil || Clock < shooter.NextShotAt || shooter.Ammo <= 0
            || shooter.RelocateAt != double.MaxValue)
        {
            return false;
        }
        shooter.Ammo--;
        shooter.ShotsFired++;
        shooter.NextShotAt = Clock + m_options.FireIntervalSeconds;
        shooter.Actions.Add(claimsHit ? ActionType.HitShoot : ActionType.Shoot);
        shooter.RecoilIndex = (shooter.RecoilIndex + 1) % SwaySteps.RingSize;
        if (shooter.RecoilIndex % SwaySteps.HalfSize == 0)
        {
            shooter.RecoilRefill = shooter.Sway.RefillRecoil();
        }
        if (!claimsHit)
        {
            return false;
        }
        var target = InLineOfFire(shooter);
        if (target == null)
        {
            return false;
        }
        var head = shooter.IsBot
            ? m_random.NextDouble() < 0.1
            : shooter.Sway.IdleRadiusAt(shooter.IdleProgress.Index, shooter.IdleProgress.Time) is { } radius && radius <= m_options.HeadshotSwayRadius;
        Hit(shooter, target, head);
        return true;
    }

    /// <summary>The living enemy out of cover nearest to the shooter's line of sight across the field.</summary>
    private Combatant? InLineOfFire(Combatant shooter)
    {
        Combatant? best = null;
        var bestDistance = float.MaxValue;
        foreach (var seat in Seats)
        {
            if (seat.Team == shooter.Team || !seat.Alive || seat.InCover || seat.RelocateAt != double.MaxValue)
            {
                continue;
            }
            var distance = Math.Abs(seat.Position.X - shooter.Position.X);
            if (distance < bestDistance)
            {
                best = seat;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Looking through binoculars marks the enemy in the line of sight for a while (once until it ends).</summary>
    private void Spot(Combatant spotter)
    {
        if (!spotter.Alive || InLineOfFire(spotter) is not { } target || target.MarkedUntil > Clock)
        {
            return;
        }
        target.MarkedUntil = Clock + m_options.MarkSeconds;
        spotter.Score += m_options.SpotScore;
        spotter.Spottings++;
        spotter.MarkEvents |= ScoreMask.OneSpotting;
        TeamStatsPending = true;
        foreach (var seat in Seats)
        {
            if (seat.Team == spotter.Team)
            {
                seat.Marked.Add(target.Id);
            }
        }
        // The marked player learns it too.
        target.Marked.Add(target.Id);
    }

    public void Reload(Combatant shooter)
    {
        if (shooter.Alive && Clock >= shooter.ReloadUntil && shooter.Ammo < m_options.MaxAmmo)
        {
            shooter.ReloadUntil = Clock + m_options.ReloadSeconds;
            shooter.Ammo = m_options.MaxAmmo;
            shooter.Actions.Add(ActionType.Reload);
        }
    }

    private void Hit(Combatant shooter, Combatant target, bool head)
    {
        shooter.Hits++;
        shooter.Score += m_options.HitScore + (head ? m_options.HeadshotBonus : 0);
        if (head)
        {
            shooter.HeadHits++;
        }
        target.Health = Math.Max(0, target.Health - (head ? m_options.HeadDamage : m_options.BodyDamage));
        target.StatusCause = ActionType.Shoot;
        var shot = head ? ScoreMask.OneHeadshot : ScoreMask.OneBodyshot;
        TeamStatsPending = true;
        if (target.Alive)
        {
            shooter.ShotEvents.Add(shot);
            return;
        }
        var kill = shot | (head ? ScoreMask.HeadshotKill : ScoreMask.BodyshotKill);
        shooter.Kills++;
        shooter.Score += m_options.KillScore;
        if (head)
        {
            shooter.HeadKills++;
        }
        if (target.IsBot)
        {
            shooter.BotKills++;
        }
        if (target.MarkedUntil > Clock)
        {
            kill |= ScoreMask.MarkKill;
            target.MarkedUntil = 0;
        }
        shooter.KillEvents.Add(kill);
        target.Deaths++;
        target.KillEvents.Add(ScoreMask.Death);
        target.RespawnAt = Clock + m_options.RespawnSeconds;
        m_events.Add((shooter.Id, target.Id, kill));
    }

    public int TeamScore(TeamType team) => Seats.Where(s => s.Team == team).Sum(s => s.Score);

    /// <summary>One tick: the clock, respawns, relocations, the bots' turns, and the end by time or score.</summary>
    public void Step(double clock)
    {
        if (Ended)
        {
            return;
        }
        Clock = clock;
        foreach (var seat in Seats)
        {
            if (!seat.Alive && Clock >= seat.RespawnAt)
            {
                Spawn(seat);
            }
            if (Clock >= seat.RelocateAt)
            {
                seat.RelocateAt = double.MaxValue;
                seat.SpawnPoint = FreePoint(seat.Team, seat.SpawnPoint);
                seat.Position = SpawnPoints.Position(m_options.Spawns, seat.Team, seat.SpawnPoint);
                seat.Posture = SpawnPoints.Posture(m_options.Spawns, seat.Team, seat.SpawnPoint);
                seat.SpawnPending = true;
            }
        }
        foreach (var bot in Seats)
        {
            if (bot.IsBot && bot.Alive)
            {
                Think(bot);
            }
        }
        if (Clock >= EndsAt || TeamScore(TeamType.Red) >= m_options.ScoreToWin || TeamScore(TeamType.Blue) >= m_options.ScoreToWin)
        {
            Ended = true;
        }
    }

    private void Think(Combatant bot)
    {
        if (Clock >= bot.BotNextMoveAt && bot.RelocateAt == double.MaxValue)
        {
            bot.BotNextMoveAt = Clock + m_options.BotRelocateSeconds * (0.5 + m_random.NextDouble());
            bot.RelocateAt = Clock + m_options.RelocateSeconds;
            bot.Actions.Add(ActionType.RelocateStart);
            return;
        }
        if (bot.Ammo == 0)
        {
            Reload(bot);
            return;
        }
        if (Clock < bot.AimReadyAt || InLineOfFire(bot) == null)
        {
            return;
        }
        Shoot(bot, claimsHit: m_random.NextDouble() < m_options.BotHitChance);
        bot.AimReadyAt = Clock + m_options.BotReactionSeconds * (0.5 + m_random.NextDouble());
    }

    public TeamType Winner => TeamScore(TeamType.Red) == TeamScore(TeamType.Blue)
        ? TeamType.None
        : TeamScore(TeamType.Red) > TeamScore(TeamType.Blue) ? TeamType.Red : TeamType.Blue;
}
