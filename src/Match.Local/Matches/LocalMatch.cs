using System.Numerics;
using Fennick.FlatBuffers;

namespace Fennick.MatchLocal.Matches;

/// <summary>
/// One authoritative match. The server decides every hit: a shot counts only when the shooter is alive, out of cover,
/// has a round, is not reloading and its weapon's fire interval has passed; the client's claim that it hit is only a
/// request, checked against the enemy whose hit volumes the traced aim meets first; the damage is the server's, never
/// the client's.
/// </summary>
internal sealed partial class LocalMatch
{
    private readonly MatchServerOptions m_options;
    private readonly Random m_random;
    private readonly Random m_glintRandom;
    // injuries roll apart, so the bots' own rolls stay as they were
    private readonly Random m_injureRandom;
    private readonly List<(int Attacker, int Target, long Type)> m_events = new();

    public LocalMatch(int number, MatchServerOptions options, int mode = 0, int matchType = 0, string location = "", string? skill = null)
    {
        Number = number;
        Mode = mode;
        MatchType = matchType;
        Location = location;
        // The content's team size where the type has one; else a duel is one against one and every other type fills both teams.
        Size = options.MatchTypes.TryGetValue(matchType, out var rules) && rules.TeamSize > 0 ? rules.TeamSize * 2
            : matchType == DuelType ? 2 : options.MatchSize;
        m_options = options.ForMatchType(matchType).ForLocation(location, out var warning).ForSkill(skill, out var skillWarning);
        Skill = skill ?? string.Empty;
        LocationWarning = warning is null ? skillWarning : skillWarning is null ? warning : warning + "; " + skillWarning;
        m_redFaces = SpawnPoints.OpposingCentre(m_options.Spawns, TeamType.Red);
        m_blueFaces = SpawnPoints.OpposingCentre(m_options.Spawns, TeamType.Blue);
        m_random = new Random(options.Seed + number);
        m_injureRandom = new Random(unchecked(options.Seed * 31 + number + 17));
        // glints draw from their own sequence, so the rest of a seeded match plays as without them
        m_glintRandom = new Random(options.Seed + number + 7919);
        PlaceSpecialObjects();
    }

    // where each team looks: the middle of the other team's places
    private readonly System.Numerics.Vector3 m_redFaces;
    private readonly System.Numerics.Vector3 m_blueFaces;

    /// <summary>The location the tickets searched for; only tickets of one location share a match.</summary>
    public string Location { get; }

    /// <summary>The bots' skill the tickets asked for (empty: the default skill); only tickets of one skill share a match.</summary>
    public string Skill { get; }

    /// <summary>Why the match plays on generated spawn lines, when it does although the content has locations.</summary>
    public string? LocationWarning { get; }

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

    /// <summary>The server clock (seconds) as this match last stepped, and when it ends (known once it began).</summary>
    public double Clock { get; private set; }

    public double EndsAt { get; private set; } = double.MaxValue;

    public bool Ended { get; private set; }

    /// <summary>Set at the first admission: from then on the match runs to its end whoever stays.</summary>
    public bool Started { get; private set; }

    public bool HasFreeSeat => !Ended && People < PeopleLimit;

    private int People
    {
        get
        {
            var people = 0;
            foreach (var seat in Seats)
            {
                people += seat.IsBot ? 0 : 1;
            }
            return people;
        }
    }

    /// <summary>The first person arrived: the clock of the match starts now and bots take the seats nobody took.</summary>
    public void Begin(double clock)
    {
        if (Started)
        {
            return;
        }
        Started = true;
        Clock = clock;
        EndsAt = clock + m_options.DurationSeconds;
        FillWithBots();
    }

    /// <summary>Ends the match at once (it failed); nothing of it is reported.</summary>
    public void Abort() => Ended = true;

    public bool TeamStatsPending { get; set; } = true;

    /// <summary>Where the match's own findings go (the server's log); none: they are dropped.</summary>
    public Action<string>? Log { get; set; }

    public IReadOnlyList<(int Attacker, int Target, long Type)> Events => m_events;

    public void ClearEvents() => m_events.Clear();

    /// <summary>
    /// A person's seat on the team with fewer people. A full match (a running one, when run alone) gives the person a
    /// bot's seat of that team.
    /// </summary>
    public Combatant Seat(string profileId, string sessionId, string name, string nation = "USA", double clock = 0, bool open = false,
        IReadOnlyDictionary<string, string>? loadout = null)
    {
        int red = 0, blue = 0;
        foreach (var s in Seats)
        {
            red += !s.IsBot && s.Team == TeamType.Red ? 1 : 0;
            blue += !s.IsBot && s.Team == TeamType.Blue ? 1 : 0;
        }
        var team = red <= blue ? TeamType.Red : TeamType.Blue;
        if (Seats.Count < Size)
        {
            var seat = Make(Seats.Count, profileId, sessionId, name, nation, team, bot: false, clock, open, loadout);
            Seats.Add(seat);
            return seat;
        }
        var bot = Seats.Find(s => s.IsBot && s.Team == team) ?? Seats.Find(s => s.IsBot)
            ?? throw new InvalidOperationException($"match {Number} has no seat left");
        var taken = Make(bot.Id, profileId, sessionId, name, nation, bot.Team, bot: false, clock, open, loadout);
        Replace(bot, taken);
        return taken;
    }

    /// <summary>
    /// A connection took the seat, perhaps again in a running match: its client plays the rings of the handshake from
    /// their first step, so the server deals new ones and plays them from there too. Refills and positions of an
    /// earlier connection speak of rings that client no longer has.
    /// </summary>
    public void Admit(Combatant seat)
    {
        seat.Sway.FillAll();
        seat.RecoilIndex = 0;
        seat.IdleRefill = seat.RecoilRefill = null;
        seat.IdleProgress = default;
    }

    /// <summary>
    /// A person's seat goes: before the start it is removed (the others move up, nobody has seen their ids yet);
    /// once the match runs a bot takes it over, so the teams stay full and every id keeps its place.
    /// </summary>
    public void Vacate(Combatant seat)
    {
        if (!Started)
        {
            Seats.Remove(seat);
            for (var i = 0; i < Seats.Count; i++)
            {
                Seats[i].Id = i;
            }
            return;
        }
        Replace(seat, Bot(seat.Id, seat.Team));
    }

    /// <summary>Every person's seat is gone: the match has nobody to play for.</summary>
    public bool Empty => People == 0;

    private void Replace(Combatant gone, Combatant taker)
    {
        Seats[Seats.IndexOf(gone)] = taker;
        taker.SpawnPoint = gone.SpawnPoint;
        taker.Position = gone.Position;
        taker.Posture = gone.Posture;
        if (taker.IsBot)
        {
            // The team keeps what the person who left scored for it.
            taker.Score = gone.Score;
            taker.Kills = gone.Kills;
            taker.Deaths = gone.Deaths;
            taker.HeadKills = gone.HeadKills;
            taker.Spottings = gone.Spottings;
            taker.MarkKills = gone.MarkKills;
            taker.Assists = gone.Assists;
        }
        // Everyone learns who sits there now.
        taker.ProfilePending = taker.SpawnPending = true;
        TeamStatsPending = true;
    }

    /// <summary>Bots take the seats that no person took, so both teams are full.</summary>
    private void FillWithBots()
    {
        while (Seats.Count < Size)
        {
            var red = 0;
            foreach (var s in Seats)
            {
                red += s.Team == TeamType.Red ? 1 : 0;
            }
            Seats.Add(Bot(Seats.Count, red < (Size + 1) / 2 ? TeamType.Red : TeamType.Blue));
        }
    }

    private Combatant Bot(int id, TeamType team)
    {
        var bot = Make(id, $"bot-{id}", "", $"Bot {id}", "USA", team, bot: true);
        bot.AimReadyAt = Clock + m_options.BotReactionSeconds;
        bot.BotNextMoveAt = Clock + m_options.BotRelocateSeconds * (0.5 + m_random.NextDouble());
        return bot;
    }

    private Combatant Make(int id, string profileId, string sessionId, string name, string nation, TeamType team, bool bot,
        double clock = 0, bool open = false, IReadOnlyDictionary<string, string>? loadout = null)
    {
        var seat = new Combatant
        {
            Id = id, ProfileId = profileId, SessionId = sessionId, Name = name, Nation = nation, Team = team, IsBot = bot,
            SeatedAt = clock, Open = open, LastHitAt = NeverHit(Size),
            Sway = new SwaySteps(m_random.Next(), m_options.Sway), RelocatesLeft = m_options.Relocates,
            BaseBodyArmor = LoadoutArmor(loadout, "armor", m_options.BodyArmor),
            BaseHeadArmor = LoadoutArmor(loadout, "helmets", m_options.HeadArmor),
            Items = WornItems(loadout, nation),
            BoostEndsAt = Closed(m_options.Boosts.Count),
        };
        seat.Sway.FillAll();
        CarryMeds(seat, loadout);
        seat.SpawnPoint = FreePoint(team, -1);
        Spawn(seat);
        return seat;
    }

    /// <summary>
    /// The loadout's equipped meds ("meds", with "meds_count" of them) fill the first aid-kit slot with the kind's heal
    /// values; meds the content does not know, or no count, leave the slots empty.
    /// </summary>
    private void CarryMeds(Combatant seat, IReadOnlyDictionary<string, string>? loadout)
    {
        if (loadout == null || !loadout.TryGetValue("meds", out var item) || !m_options.AidKitsByItem.TryGetValue(item, out var rule))
        {
            return;
        }
        if (!loadout.TryGetValue("meds_count", out var text)
            || !int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count))
        {
            return;
        }
        seat.AidKitRules[0] = rule;
        seat.AidKits[0] = Math.Min(count, 999);
    }

    /// <summary>The chance a body hit injures, the weapon's bonus included.</summary>
    private double InjureChance => Math.Clamp(m_options.InjureChance + m_options.InjureChanceBonus, 0, 1);

    /// <summary>The armour of the item the loadout names for a kind; an item the content does not know wears the default.</summary>
    private int LoadoutArmor(IReadOnlyDictionary<string, string>? loadout, string kind, int fallback) =>
        loadout != null && loadout.TryGetValue(kind, out var item) && m_options.ArmorByItem.TryGetValue(item, out var armor) ? armor : fallback;

    private static double[] Closed(int count)
    {
        var times = new double[count];
        Array.Fill(times, -1);
        return times;
    }

    private int FreePoint(TeamType team, int current)
    {
        var count = SpawnPoints.Count(m_options.Spawns, team);
        for (var step = 1; step <= count; step++)
        {
            var point = (Math.Max(current, -1) + step + count) % count;
            if (!PointTaken(team, point))
            {
                return point;
            }
        }
        return Math.Max(current, 0);
    }

    private bool PointTaken(TeamType team, int point)
    {
        foreach (var seat in Seats)
        {
            if (seat.Team == team && seat.SpawnPoint == point)
            {
                return true;
            }
        }
        return false;
    }

    private void Spawn(Combatant seat)
    {
        // boosts stay open through a death and close here, in the same message that opens the new life's
        CloseBoosts(seat, inCover: null);
        for (var i = 0; i < m_options.Boosts.Count; i++)
        {
            if (!m_options.Boosts[i].InCover)
            {
                OpenBoost(seat, i);
            }
        }
        Maxima(seat);
        seat.Health = seat.MaxHealth;
        seat.BodyArmor = seat.MaxBodyArmor;
        seat.HeadArmor = seat.MaxHeadArmor;
        seat.MaximaPending = seat.ValuesPending = false;
        seat.Ammo = m_options.MaxAmmo;
        seat.ReloadUntil = 0;
        seat.InCover = false;
        // a new life starts unhurt: the client clears its injury mark at the spawn itself
        seat.Injured = false;
        seat.HealLeft = seat.HealPerSecond = seat.HealBank = 0;
        Place(seat);
        seat.SpawnPending = true;
        seat.StatusCause = ActionType.Respawn;
    }

    private void Place(Combatant seat)
    {
        seat.Position = SpawnPoints.Position(m_options.Spawns, seat.Team, seat.SpawnPoint);
        seat.Posture = SpawnPoints.Posture(m_options.Spawns, seat.Team, seat.SpawnPoint);
        seat.Rotation = SpawnPoints.Facing(seat.Position, seat.Team == TeamType.Red ? m_redFaces : m_blueFaces);
        // a new place: the next target is a turn again, and a person looks along the place's facing inside new limits
        seat.AimTargetId = -1;
        seat.AimAngles = Vector2.Zero;
        seat.Scoped = false;
        seat.LimitsPending = true;
    }

    /// <summary>
    /// One action of a player's input, judged by the server; false when the seat used up this tick's actions. A shot is
    /// judged at the sway and kick positions the client reported with it.
    /// </summary>
    public bool Act(Combatant seat, ActionType action, (int Index, float Time)? idle, (int Index, float Time)? recoil = null)
    {
        if (Ended)
        {
            return true;
        }
        if (++seat.ActsThisTick > m_options.MaxActionsPerTick)
        {
            return false;
        }
        idle = ReportedSway(seat, idle, recoil: false);
        recoil = ReportedSway(seat, recoil, recoil: true);
        if (idle is { } held)
        {
            seat.IdleProgress = held;
        }
        switch (action)
        {
            case ActionType.Shoot:
                Shoot(seat, claimsHit: false);
                break;
            case ActionType.HitShoot:
                Shoot(seat, claimsHit: true, idle, recoil);
                break;
            case ActionType.Reload:
                Reload(seat);
                break;
            case ActionType.CoverIn when seat.Alive && !seat.InCover && Clock >= seat.CoverAllowedAt:
                seat.InCover = true;
                seat.Actions.Add(ActionType.CoverIn);
                CoverBoosts(seat, open: true);
                break;
            case ActionType.CoverOut when seat.InCover:
                seat.InCover = false;
                CoverBoosts(seat, open: false);
                seat.CoverAllowedAt = Clock + m_options.CoverCooldownSeconds;
                seat.Actions.Add(ActionType.CoverOut);
                break;
            case ActionType.RelocateStart when seat.Alive && !seat.Injured && seat.RelocatesLeft > 0 && seat.RelocateAt == double.MaxValue:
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
                ToggleBinoculars(seat);
                break;
            case ActionType.Scope:
                seat.Scoped = !seat.Scoped;
                seat.Actions.Add(action);
                break;
            case ActionType.Restart:
                seat.Actions.Add(action);
                break;
            case >= ActionType.AidKit0 and <= ActionType.AidKit4:
                UseAidKit(seat, action - ActionType.AidKit0);
                break;
        }
        return true;
    }

    /// <summary>
    /// The client's position in its sway or kick ring when it names a step the server sent and still holds; anything
    /// else leaves the server's own clock to judge, with one line per seat.
    /// </summary>
    private (int Index, float Time)? ReportedSway(Combatant seat, (int Index, float Time)? reported, bool recoil)
    {
        if (reported is not { } at || (recoil ? seat.Sway.IsRecoilPosition(at.Index, at.Time) : seat.Sway.IsIdlePosition(at.Index, at.Time)))
        {
            return reported;
        }
        if (!seat.SwayReportLogged)
        {
            seat.SwayReportLogged = true;
            Log?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Fennick.MatchLocal.Matches.LocalMatch.Act: match {Number} seat {seat.Id} reported the {(recoil ? "recoil" : "sway")} step {at.Index} at {at.Time} s, which names no step the server holds; the server's own position is used"));
        }
        return null;
    }

    /// <summary>A zoom step the client reported: the sway and kick of later shots are damped by it.</summary>
    public void Zoom(Combatant seat, float step)
    {
        if (float.IsFinite(step))
        {
            seat.ZoomStep = step;
        }
    }

    /// <summary>
    /// Heals at once and then over the kit's time, spends one kit and lifts an injury; refused for the dead, at full
    /// health and with no kit left in the slot. True when it healed.
    /// </summary>
    public bool UseAidKit(Combatant seat, int slot)
    {
        if ((uint)slot >= (uint)seat.AidKits.Length || seat.AidKitRules[slot] is not { } rule || seat.AidKits[slot] <= 0
            || !seat.Alive || seat.Health >= seat.MaxHealth)
        {
            return false;
        }
        seat.AidKits[slot]--;
        seat.Health = Math.Min(seat.MaxHealth, seat.Health + Math.Max(0, rule.InstantHealth));
        if (rule.OvertimeHealth > 0)
        {
            seat.HealLeft = rule.OvertimeHealth;
            seat.HealPerSecond = rule.HealSeconds > 0 ? rule.OvertimeHealth / (double)rule.HealSeconds : double.PositiveInfinity;
        }
        var kit = (ActionType)((sbyte)ActionType.AidKit0 + slot);
        seat.StatusCause ??= kit;
        seat.Actions.Add(kit);
        if (seat.Injured)
        {
            seat.Injured = false;
            seat.Injuries.Add(seat.Id);
        }
        return true;
    }

    /// <summary>The heal over time of a used kit, whole points as they come; it stops at full health.</summary>
    private void HealOverTime(Combatant seat, double seconds)
    {
        if (seat.HealLeft <= 0 || !seat.Alive || seconds <= 0)
        {
            return;
        }
        var before = seat.Health;
        var due = Math.Min(seat.HealLeft, seat.HealPerSecond * seconds);
        seat.HealLeft -= due;
        seat.HealBank += due;
        var gained = (int)seat.HealBank;
        seat.HealBank -= gained;
        if (seat.HealLeft <= 1e-9)
        {
            gained += (int)Math.Round(seat.HealBank);
            seat.HealLeft = seat.HealBank = 0;
        }
        seat.Health = Math.Min(seat.MaxHealth, seat.Health + Math.Max(0, gained));
        if (seat.Health >= seat.MaxHealth)
        {
            seat.HealLeft = 0;
        }
        if (seat.Health != before)
        {
            seat.StatusCause ??= ActionType.Match;
        }
    }

    /// <summary>
    /// A person's swipe of (<paramref name="x"/>, <paramref name="y"/>) pixels turns the traced aim as the client turns
    /// its camera: a full-width swipe turns the yaw 180° and a full-height one the pitch 90° (up lowers it) at speed 1,
    /// the speed being the sensitivity / 75 × the field of view; the aim stays inside the limits.
    /// </summary>
    public void Swipe(Combatant seat, float x, float y)
    {
        if (Ended || !seat.Alive || seat.InCover)
        {
            return;
        }
        var speed = seat.SwipeSensitivity / 75f * (seat.Scoped ? m_options.ScopeFieldOfView : m_options.EyeFieldOfView);
        var angles = seat.AimAngles + new Vector2(speed * y * (-90f / seat.ScreenSize.Y), x * (180f / seat.ScreenSize.X) * speed);
        Vector2 min = m_options.CameraLimitMin, max = m_options.CameraLimitMax;
        angles = Vector2.DistanceSquared(min, max) > 1e-10f
            ? Vector2.Min(Vector2.Max(angles, min), max)
            : new Vector2(angles.X % 360f, angles.Y % 360f);
        if (angles == seat.AimAngles)
        {
            return;
        }
        seat.AimAngles = angles;
        const float toRadians = MathF.PI / 180f;
        seat.Aim = Quaternion.CreateFromYawPitchRoll((seat.Rotation.Y + angles.Y) * toRadians, (seat.Rotation.X + angles.X) * toRadians, seat.Rotation.Z * toRadians);
        seat.AimPending = true;
    }

    /// <summary>
    /// A shot as the server judges it, at the sway and kick positions given when they name steps the server holds, or
    /// else at its own; true when it hit.
    /// </summary>
    public bool Shoot(Combatant shooter, bool claimsHit, (int Index, float Time)? idle = null, (int Index, float Time)? recoil = null)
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
        // a person's line of fire is the aim as it was before this shot's own kick
        var aimed = claimsHit && !shooter.IsBot ? AlongTheAim(shooter, idle, recoil) : null;
        shooter.LastShotAt = Clock;
        shooter.RecoilIndex = (shooter.RecoilIndex + 1) % SwaySteps.RingSize;
        if (shooter.RecoilIndex % SwaySteps.HalfSize == 0)
        {
            shooter.RecoilRefill = shooter.Sway.RefillRecoil();
        }
        if (!claimsHit)
        {
            return false;
        }
        if (!shooter.IsBot)
        {
            if (aimed is not { } met)
            {
                return false;
            }
            if (met.Object is { } obj)
            {
                HitObject(shooter, obj);
                return true;
            }
            Hit(shooter, met.Target!, met.Head);
            return true;
        }
        var target = InLineOfFire(shooter);
        if (target == null)
        {
            return false;
        }
        Hit(shooter, target, m_random.NextDouble() < 0.1);
        return true;
    }

    /// <summary>
    /// The enemy whose hit volumes the person's aim meets first, and whether the head was met: a ray from the eye of
    /// the seat's posture along the traced aim turned by the sway and what is left of the last kick (see AimDirection).
    /// Enemies in cover, relocating or dead are not on the field; a standing seasonal object nearer than the enemy is
    /// what the shot meets instead.
    /// </summary>
    private (Combatant? Target, bool Head, SpecialObjectState? Object)? AlongTheAim(Combatant shooter, (int Index, float Time)? idle, (int Index, float Time)? recoil)
    {
        var eye = shooter.Position + HitVolumes.Eye(shooter.Posture);
        var direction = AimDirection(shooter, idle, recoil);
        Combatant? best = null;
        var head = false;
        var nearest = float.MaxValue;
        // the behind-cover boost's shots pass through cover, so enemies in cover stand on the field for them
        var throughCover = BoostPower(shooter, BoostType.BehindCoverDamage) > 0;
        foreach (var seat in Seats)
        {
            if (seat.Team == shooter.Team || !seat.Alive || (seat.InCover && !throughCover) || seat.RelocateAt != double.MaxValue)
            {
                continue;
            }
            if (HitVolumes.HeadAt(seat.Position, eye, direction) is { } toHead && toHead < nearest)
            {
                (best, head, nearest) = (seat, true, toHead);
            }
            if (HitVolumes.BodyAt(seat.Position, eye, direction) is { } toBody && toBody < nearest)
            {
                (best, head, nearest) = (seat, false, toBody);
            }
        }
        if (ObjectAlong(eye, direction, ref nearest) is { } obj)
        {
            return (null, false, obj);
        }
        return best is null ? null : (best, head, null);
    }

    /// <summary>
    /// The unit direction of a person's aim: the spawn's facing, the traced angles, the sway and the kick (degrees) at
    /// the positions given or else the server's own, damped by the zoom as the client damps them (the kick twice).
    /// </summary>
    internal Vector3 AimDirection(Combatant seat, (int Index, float Time)? idle = null, (int Index, float Time)? recoil = null)
    {
        // no shot yet: no kick
        var kick = recoil is { } r && seat.Sway.IsRecoilPosition(r.Index, r.Time) ? seat.Sway.RecoilLeft(r.Index, r.Time)
            : double.IsNegativeInfinity(seat.LastShotAt) ? Vector2.Zero : seat.Sway.RecoilLeft(seat.RecoilIndex, Clock - seat.LastShotAt);
        var damp = seat.ZoomStep is { } step ? m_options.ScopeDamping.Damp(step, m_options.ScopeStepCount) : 1;
        var sway = (idle is { } i && seat.Sway.IsIdlePosition(i.Index, i.Time) ? seat.Sway.IdleOffset(i.Index, i.Time) : seat.Sway.IdleOffset()) * damp + kick * damp * damp;
        var pitch = seat.Rotation.X + seat.AimAngles.X + sway.X;
        var yaw = seat.Rotation.Y + seat.AimAngles.Y + sway.Y;
        const float toRadians = MathF.PI / 180f;
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * toRadians, pitch * toRadians, 0);
        return Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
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

    /// <summary>The spotter marks the target for a while: the spotter's team and the target learn it.</summary>
    private void Mark(Combatant spotter, Combatant target)
    {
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
        shooter.Score += head ? m_options.HeadshotScore : m_options.HitScore;
        if (head)
        {
            shooter.HeadHits++;
        }
        var damage = (head ? m_options.HeadDamage : m_options.BodyDamage)
            * (1 + BoostPower(shooter, BoostType.Damage)) * (1 + BoostPower(shooter, BoostType.BehindCoverDamage))
            * (1 + BoostPower(target, BoostType.IncomingDamage));
        var left = Absorb(target, head, (int)Math.Max(0, Math.Round(damage)));
        target.Health = Math.Max(0, target.Health - left);
        target.Attackers.Add((shooter.Position + SpawnPoints.ArmOffset, m_options.IndicatorSeconds));
        if (target.MaximaPending)
        {
            // this tick's status carries the new maxima: the values follow with the next
            target.ValuesPending = true;
        }
        else
        {
            target.StatusCause = ActionType.Shoot;
        }
        var shot = head ? ScoreMask.OneHeadshot : ScoreMask.OneBodyshot;
        TeamStatsPending = true;
        // the shooter is who the target may take revenge on, unless this hit is the target's end
        var revenge = shooter.RevengeOn == target.Id;
        target.RevengeOn = shooter.Id;
        if ((uint)shooter.Id < (uint)target.LastHitAt.Length)
        {
            target.LastHitAt[shooter.Id] = Clock;
        }
        if (target.Alive)
        {
            shooter.ShotEvents.Add(shot);
            // the feeds show hits too, not only kills
            m_events.Add((shooter.Id, target.Id, shot));
            if (!head && !target.Injured && m_injureRandom.NextDouble() < InjureChance)
            {
                target.Injured = true;
                target.Injuries.Add(target.Id);
            }
            return;
        }
        var kill = shot | (head ? ScoreMask.HeadshotKill : ScoreMask.BodyshotKill);
        shooter.Kills++;
        shooter.Score += head ? m_options.HeadshotKillScore : m_options.KillScore;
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
            shooter.MarkKills++;
            target.MarkedUntil = 0;
        }
        if (revenge)
        {
            kill |= ScoreMask.Revenge;
            shooter.RevengeKills++;
            shooter.RevengeOn = -1;
            shooter.Score += m_options.RevengeScore;
        }
        if (target.InCover)
        {
            kill |= ScoreMask.CoverKill;
            shooter.CoverKills++;
            shooter.Score += m_options.CoverKillScore;
        }
        shooter.KillEvents.Add(kill);
        target.Deaths++;
        target.KillEvents.Add(ScoreMask.Death);
        target.RespawnAt = Clock + m_options.RespawnSeconds;
        m_events.Add((shooter.Id, target.Id, kill));
        Assists(shooter, target);
    }

    /// <summary>Every other enemy of the target that hit it within the assist window earns an assist; the target starts afresh.</summary>
    private void Assists(Combatant killer, Combatant target)
    {
        foreach (var seat in Seats)
        {
            if (ReferenceEquals(seat, killer) || seat.Team == target.Team || (uint)seat.Id >= (uint)target.LastHitAt.Length
                || Clock - target.LastHitAt[seat.Id] > m_options.AssistWindowSeconds)
            {
                continue;
            }
            seat.Assists++;
            seat.Score += m_options.AssistScore;
            seat.KillEvents.Add(ScoreMask.OneAssist);
        }
        Array.Fill(target.LastHitAt, double.NegativeInfinity);
    }

    /// <summary>The damage the hit part's armour does not take (the helmet's for a head shot, the body armour's otherwise).</summary>
    private static int Absorb(Combatant target, bool head, int damage)
    {
        var armor = head ? target.HeadArmor : target.BodyArmor;
        var absorbed = Math.Min(Math.Max(armor, 0), damage);
        if (head)
        {
            target.HeadArmor = armor - absorbed;
        }
        else
        {
            target.BodyArmor = armor - absorbed;
        }
        return damage - absorbed;
    }

    /// <summary>The seat's open boosts as opening reports, in place of whatever it had queued (for a screen that starts now).</summary>
    public void ReportOpenBoosts(Combatant seat)
    {
        seat.BoostReports.Clear();
        for (var i = 0; i < seat.BoostEndsAt.Length && i < m_options.Boosts.Count; i++)
        {
            if (seat.BoostEndsAt[i] >= 0)
            {
                seat.BoostReports.Add((m_options.Boosts[i].Type, m_options.Boosts[i].Power, true));
            }
        }
    }

    /// <summary>The summed power of the seat's open boosts of a kind.</summary>
    private float BoostPower(Combatant seat, BoostType type)
    {
        var power = 0f;
        for (var i = 0; i < seat.BoostEndsAt.Length && i < m_options.Boosts.Count; i++)
        {
            if (seat.BoostEndsAt[i] >= 0 && m_options.Boosts[i].Type == type)
            {
                power += m_options.Boosts[i].Power;
            }
        }
        return power;
    }

    private void OpenBoost(Combatant seat, int rule)
    {
        var boost = m_options.Boosts[rule];
        if (rule >= seat.BoostEndsAt.Length || seat.BoostEndsAt[rule] >= 0)
        {
            return;
        }
        seat.BoostEndsAt[rule] = boost.InCover ? double.MaxValue : Clock + boost.Seconds;
        seat.BoostReports.Add((boost.Type, boost.Power, true));
    }

    /// <summary>
    /// Closes a boost. The report carries the power taken back (negated), so the client's sum of powers returns to
    /// where it was before the boost opened and a later spawn's boost shows the same bonus again.
    /// </summary>
    private void CloseBoost(Combatant seat, int rule)
    {
        var boost = m_options.Boosts[rule];
        seat.BoostEndsAt[rule] = -1;
        seat.BoostReports.Add((boost.Type, -boost.Power, false));
    }

    /// <summary>Closes the open boosts of the seat (only those of cover, or only the others, when <paramref name="inCover"/> says).</summary>
    private void CloseBoosts(Combatant seat, bool? inCover)
    {
        for (var i = 0; i < seat.BoostEndsAt.Length && i < m_options.Boosts.Count; i++)
        {
            if (seat.BoostEndsAt[i] >= 0 && (inCover == null || m_options.Boosts[i].InCover == inCover))
            {
                CloseBoost(seat, i);
            }
        }
    }

    private void CoverBoosts(Combatant seat, bool open)
    {
        var changed = false;
        for (var i = 0; i < m_options.Boosts.Count && i < seat.BoostEndsAt.Length; i++)
        {
            if (!m_options.Boosts[i].InCover || (seat.BoostEndsAt[i] >= 0) == open)
            {
                continue;
            }
            if (open)
            {
                OpenBoost(seat, i);
            }
            else
            {
                CloseBoost(seat, i);
            }
            changed |= RaisesMaxima(m_options.Boosts[i].Type);
        }
        if (changed)
        {
            MaximaChanged(seat);
        }
    }

    private static bool RaisesMaxima(BoostType type) => type is BoostType.MaximumHealth or BoostType.ArmorMax;

    /// <summary>The seat's maxima from its base values and its open health and armour boosts.</summary>
    private void Maxima(Combatant seat)
    {
        seat.MaxHealth = (int)Math.Round(m_options.Health * (1 + BoostPower(seat, BoostType.MaximumHealth)));
        var armor = 1 + BoostPower(seat, BoostType.ArmorMax);
        seat.MaxBodyArmor = (int)Math.Round(seat.BaseBodyArmor * armor);
        seat.MaxHeadArmor = (int)Math.Round(seat.BaseHeadArmor * armor);
    }

    /// <summary>
    /// The maxima moved while the seat lives: a raised maximum fills up by what it gained, a lowered one cuts the
    /// values down to it. The status tells the maxima first and the values with the next tick when they differ.
    /// </summary>
    private void MaximaChanged(Combatant seat)
    {
        int health = seat.MaxHealth, body = seat.MaxBodyArmor, head = seat.MaxHeadArmor;
        Maxima(seat);
        seat.Health = Math.Clamp(seat.Health + Math.Max(0, seat.MaxHealth - health), 0, seat.MaxHealth);
        seat.BodyArmor = Math.Clamp(seat.BodyArmor + Math.Max(0, seat.MaxBodyArmor - body), 0, seat.MaxBodyArmor);
        seat.HeadArmor = Math.Clamp(seat.HeadArmor + Math.Max(0, seat.MaxHeadArmor - head), 0, seat.MaxHeadArmor);
        if (!seat.Alive)
        {
            return;
        }
        seat.StatusCause = ActionType.None;
        seat.MaximaPending = true;
        seat.ValuesPending = seat.Health != seat.MaxHealth || seat.BodyArmor != seat.MaxBodyArmor || seat.HeadArmor != seat.MaxHeadArmor;
    }

    /// <summary>The boosts of a spawn whose time ran out.</summary>
    private void ExpireBoosts(Combatant seat)
    {
        var changed = false;
        for (var i = 0; i < seat.BoostEndsAt.Length && i < m_options.Boosts.Count; i++)
        {
            if (seat.BoostEndsAt[i] >= 0 && Clock >= seat.BoostEndsAt[i])
            {
                CloseBoost(seat, i);
                changed |= RaisesMaxima(m_options.Boosts[i].Type);
            }
        }
        if (changed)
        {
            MaximaChanged(seat);
        }
    }

    private static double[] NeverHit(int seats)
    {
        var times = new double[seats];
        Array.Fill(times, double.NegativeInfinity);
        return times;
    }

    public int TeamScore(TeamType team)
    {
        var score = 0;
        foreach (var seat in Seats)
        {
            score += seat.Team == team ? seat.Score : 0;
        }
        return score;
    }

    /// <summary>One tick: the clock, respawns, relocations, the bots' turns, and the end by time or score.</summary>
    public void Step(double clock)
    {
        if (Ended)
        {
            return;
        }
        var elapsed = clock - Clock;
        Clock = clock;
        foreach (var seat in Seats)
        {
            HealOverTime(seat, elapsed);
            if (!seat.IsBot && seat.Alive)
            {
                seat.Sway.AdvanceIdle(elapsed);
            }
            if (!seat.Alive && Clock >= seat.RespawnAt)
            {
                Spawn(seat);
            }
            else if (seat.Alive)
            {
                ExpireBoosts(seat);
            }
            if (Clock >= seat.RelocateAt)
            {
                seat.RelocateAt = double.MaxValue;
                seat.SpawnPoint = FreePoint(seat.Team, seat.SpawnPoint);
                Place(seat);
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
        SpotAll(elapsed);
        StandUpObjects();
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
        var target = InLineOfFire(bot);
        if (target != null && target.Id != bot.AimTargetId)
        {
            // the bot turns to its new target: everyone sees it aim there
            bot.AimTargetId = target.Id;
            bot.Aim = SpawnPoints.Aim(bot.Position + SpawnPoints.ArmOffset, target.Position + SpawnPoints.ArmOffset);
            bot.AimPending = true;
            StartGlintTries(bot);
        }
        if (target == null)
        {
            return;
        }
        if (Clock < bot.AimReadyAt)
        {
            TryGlint(bot, target);
            return;
        }
        Shoot(bot, claimsHit: m_random.NextDouble() < m_options.BotHitChance);
        bot.AimReadyAt = Clock + m_options.BotReactionSeconds * (0.5 + m_random.NextDouble());
        StartGlintTries(bot);
    }

    private void StartGlintTries(Combatant bot)
    {
        bot.NextGlintAt = Clock + m_options.GlintIntervalSeconds;
        bot.GlintChance = m_options.GlintDefaultProbability;
    }

    /// <summary>While a bot aims, its scope may flash for the one it aims at; only a person is told.</summary>
    private void TryGlint(Combatant bot, Combatant target)
    {
        if (Clock < bot.NextGlintAt)
        {
            return;
        }
        bot.NextGlintAt = Clock + m_options.GlintIntervalSeconds;
        if (m_glintRandom.NextDouble() < bot.GlintChance)
        {
            bot.GlintChance = m_options.GlintDefaultProbability;
            if (!target.IsBot && !target.Glinters.Contains(bot.Id))
            {
                target.Glinters.Add(bot.Id);
            }
            return;
        }
        bot.GlintChance = Math.Min(1, bot.GlintChance + m_options.GlintProbabilityIncrease);
    }

    /// <summary>The team with more points; none for a draw.</summary>
    public TeamType Winner => TeamScore(TeamType.Red) == TeamScore(TeamType.Blue)
        ? TeamType.None
        : TeamScore(TeamType.Red) > TeamScore(TeamType.Blue) ? TeamType.Red : TeamType.Blue;
}
