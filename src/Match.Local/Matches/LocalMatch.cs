using Fennick.FlatBuffers;

namespace Fennick.MatchLocal.Matches;

/// <summary>
/// One authoritative match: the server decides every hit. A shot counts only when the shooter is alive, has a
/// round, is not reloading and its weapon's fire interval has passed; the target is the nearest living enemy.
/// </summary>
internal sealed class LocalMatch
{
    private readonly MatchServerOptions m_options;
    private readonly Random m_random;
    private readonly List<(int Attacker, int Target, long Type)> m_events = new();

    public LocalMatch(int number, MatchServerOptions options)
    {
        Number = number;
        m_options = options;
        m_random = new Random(options.Seed + number);
    }

    public int Number { get; }

    public List<Combatant> Seats { get; } = new();

    public double Time { get; private set; }

    public bool Ended { get; private set; }

    public bool Started => Seats.Any(s => !s.IsBot && s.ConnectionId >= 0);

    public bool HasFreeSeat => !Ended && Seats.Count(s => !s.IsBot) < m_options.MatchSize;

    /// <summary>Kill events (type 1) and hits (type 0) since the last snapshot.</summary>
    public List<(int Attacker, int Target, long Type)> TakeEvents()
    {
        var taken = m_events.ToList();
        m_events.Clear();
        return taken;
    }

    public Combatant Seat(string profileId, string sessionId, string name)
    {
        var team = Seats.Count(s => !s.IsBot && s.Team == TeamType.Red) <= Seats.Count(s => !s.IsBot && s.Team == TeamType.Blue) ? TeamType.Red : TeamType.Blue;
        var seat = new Combatant { Id = Seats.Count, ProfileId = profileId, SessionId = sessionId, Name = name, Team = team };
        Spawn(seat);
        Seats.Add(seat);
        return seat;
    }

    /// <summary>Bots take the seats that no person took, so both teams are full.</summary>
    public void FillWithBots()
    {
        while (Seats.Count < m_options.MatchSize)
        {
            var red = Seats.Count(s => s.Team == TeamType.Red);
            var team = red < m_options.MatchSize / 2 ? TeamType.Red : TeamType.Blue;
            var bot = new Combatant
            {
                Id = Seats.Count, ProfileId = $"bot-{Seats.Count}", SessionId = "", Name = $"Bot {Seats.Count}", Team = team, IsBot = true,
                AimReadyAt = m_options.BotReactionSeconds,
            };
            Spawn(bot);
            Seats.Add(bot);
        }
    }

    private void Spawn(Combatant seat)
    {
        seat.Health = m_options.Health;
        seat.Ammo = m_options.MaxAmmo;
        seat.ReloadUntil = 0;
    }

    /// <summary>A shot as the server judges it; true when it hit.</summary>
    public bool Shoot(Combatant shooter)
    {
        if (Ended || !shooter.Alive || Time < shooter.ReloadUntil || Time < shooter.NextShotAt || shooter.Ammo <= 0)
        {
            return false;
        }
        shooter.Ammo--;
        shooter.NextShotAt = Time + m_options.FireIntervalSeconds;
        var target = Seats.Where(s => s.Team != shooter.Team && s.Alive).OrderBy(s => Math.Abs(s.Id - shooter.Id)).FirstOrDefault();
        if (target == null || (shooter.IsBot && m_random.NextDouble() >= m_options.BotHitChance))
        {
            return false;
        }
        Hit(shooter, target);
        return true;
    }

    public void Reload(Combatant shooter)
    {
        if (shooter.Alive && Time >= shooter.ReloadUntil && shooter.Ammo < m_options.MaxAmmo)
        {
            shooter.ReloadUntil = Time + m_options.ReloadSeconds;
            shooter.Ammo = m_options.MaxAmmo;
        }
    }

    private void Hit(Combatant shooter, Combatant target)
    {
        shooter.Hits++;
        target.Health = Math.Max(0, target.Health - m_options.BodyDamage);
        m_events.Add((shooter.Id, target.Id, 0));
        if (target.Alive)
        {
            return;
        }
        shooter.Kills++;
        shooter.Score += m_options.KillScore;
        if (target.IsBot)
        {
            shooter.BotKills++;
        }
        target.Deaths++;
        target.RespawnAt = Time + m_options.RespawnSeconds;
        m_events.Add((shooter.Id, target.Id, 1));
    }

    public int TeamScore(TeamType team) => Seats.Where(s => s.Team == team).Sum(s => s.Score);

    /// <summary>One tick: time, respawns, the bots' turns, and the end by time or score.</summary>
    public void Step(double seconds)
    {
        if (Ended)
        {
            return;
        }
        Time += seconds;
        foreach (var seat in Seats)
        {
            if (!seat.Alive && Time >= seat.RespawnAt)
            {
                Spawn(seat);
            }
        }
        foreach (var bot in Seats.Where(s => s.IsBot && s.Alive))
        {
            if (bot.Ammo == 0)
            {
                Reload(bot);
            }
            else if (Time >= bot.AimReadyAt)
            {
                Shoot(bot);
                bot.AimReadyAt = Time + m_options.BotReactionSeconds * (0.5 + m_random.NextDouble());
            }
        }
        if (Time >= m_options.DurationSeconds || TeamScore(TeamType.Red) >= m_options.ScoreToWin || TeamScore(TeamType.Blue) >= m_options.ScoreToWin)
        {
            Ended = true;
        }
    }

    public TeamType Winner => TeamScore(TeamType.Red) == TeamScore(TeamType.Blue)
        ? TeamType.None
        : TeamScore(TeamType.Red) > TeamScore(TeamType.Blue) ? TeamType.Red : TeamType.Blue;
}
