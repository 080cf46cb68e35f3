/*
 * Covers how swipes become aim angles and how the camera limits reach the player. Most tests drive
 * a LocalMatch directly with their own clock: Match seats a person, Swipe, Act and Step change the
 * state, and Personal serialises the pending personal message and reads it back as a client would.
 * The last test sends swipes through a real server and client instead. In the angles X is up and
 * down and Y is left and right, both in degrees from the spawn's facing.
 */
using System.Numerics;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Matches;
using Fennick.MatchLocal.Wire;
using Google.FlatBuffers;

namespace Match.Local.Tests;

/// <summary>The camera limits sent with every spawn, and a person's aim traced from the swipes inside them.</summary>
public class CameraAimTests
{
    /// <summary>
    /// Bots that never hit and need 1,000 s to react or relocate leave the person undisturbed for
    /// the few seconds a test plays.
    /// </summary>
    private static readonly MatchServerOptions s_Options = new()
    {
        MatchSize = 2, BotHitChance = 0, BotReactionSeconds = 1_000, BotRelocateSeconds = 1_000,
        CameraLimitMin = new Vector2(-25, -60), CameraLimitMax = new Vector2(20, 60),
    };

    /// <summary>A person on an 1800 × 900 screen with sensitivity 1.5: at the eye's 50° a 10 px swipe turns 1°.</summary>
    private static (LocalMatch Match, Combatant Person) Match(MatchServerOptions? options = null)
    {
        var match = new LocalMatch(0, options ?? s_Options);
        var person = match.Seat("ann", "session", "Ann");
        person.ScreenSize = new Vector2(1800, 900);
        person.SwipeSensitivity = 1.5f;
        match.Begin(0);
        return (match, person);
    }

    /// <summary>
    /// Reading also clears the pending message, so a second call shows only what was added since.
    /// Null means nothing was pending.
    /// </summary>
    private static PersonalData? Personal(LocalMatch match, Combatant person)
    {
        if (!person.HasPersonal)
            return null;
        var bytes = new ServerMessages(match.Options).State(default, person, null).ToArray();
        var personal = ServerData.GetRootAsServerData(new ByteBuffer(bytes)).PersonalData;
        person.ClearPersonal();
        return personal;
    }

    /// <summary>
    /// Gives null when the message, the limits or either end is missing, so a test can tell "not
    /// sent" from limits of zero.
    /// </summary>
    private static (Vector2 Min, Vector2 Max)? Limits(PersonalData? personal) =>
        personal?.CamLimits is { } l && l.Min is { } min && l.Max is { } max
            ? (new Vector2(min.Data(0), min.Data(1)), new Vector2(max.Data(0), max.Data(1)))
            : null;

    [Fact]
    public void EverySpawnSendsTheLimitsOnceAndTheHandshakeTellsOfTheCoverTimes()
    {
        var (match, person) = Match();
        Assert.Equal((new Vector2(-25, -60), new Vector2(20, 60)), Limits(Personal(match, person)));
        match.Step(0.1);
        Assert.Null(Limits(Personal(match, person)));

        // Death is set by hand: no health and a respawn due at 1 s, which the step to time 1 then
        // carries out.
        person.Health = 0;
        person.RespawnAt = 1;
        match.Step(1);
        Assert.True(person.Alive);
        Assert.Equal((new Vector2(-25, -60), new Vector2(20, 60)), Limits(Personal(match, person)));

        var handshake = ServerData.GetRootAsServerData(new ByteBuffer(new ServerMessages(s_Options with { MaxCoverSeconds = 3, CoverCooldownSeconds = 6 })
            .Handshake(match, person).ToArray())).Handshake!.Value;
        // The cover times travel as cooldown records: MaxCoverSeconds arrives under CoverTimeOut
        // and CoverCooldownSeconds under CoverIn.
        var cooldowns = Enumerable.Range(0, handshake.CooldownDurationsLength).Select(i => handshake.CooldownDurations(i)!.Value)
            .ToDictionary(c => c.Type, c => c.Timer);
        Assert.Equal((3f, 6f), (cooldowns[ActionType.CoverTimeOut], cooldowns[ActionType.CoverIn]));
    }

    [Fact]
    public void SwipesTurnTheAimStopAtTheLimitsAndARespawnStartsAgain()
    {
        var (match, person) = Match();
        // At 0.1° a pixel, 100 px across turns Y by +10 and 50 px on the other axis turns X by -5:
        // a positive second value lowers X.
        match.Swipe(person, 100, 50);
        Assert.Equal(new Vector2(-5, 10), person.AimAngles);
        Assert.True(person.AimPending);
        // what the others are told: the spawn's facing turned by the traced aim
        var expected = Quaternion.CreateFromYawPitchRoll((person.Rotation.Y + 10) * MathF.PI / 180, -5 * MathF.PI / 180, 0);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, person.Aim)) > 0.99999f);

        // Y would reach 10 + 100 = 110 and X would reach -5 + 40 = 35, so both stop at their upper
        // limits, 60 and 20.
        match.Swipe(person, 1000, -400);
        Assert.Equal(new Vector2(20, 60), person.AimAngles);
        person.ClearPending();
        // Both axes already rest on their limits and this swipe pushes further out, so the aim
        // does not change and nothing is marked for sending.
        match.Swipe(person, 10, -10);
        Assert.False(person.AimPending);
        match.Swipe(person, -2000, 900);
        Assert.Equal(new Vector2(-25, -60), person.AimAngles);

        // the scope view turns slower: 30° of 50°
        match.Swipe(person, 100, 0);
        Assert.Equal(-50f, person.AimAngles.Y, 4);
        Assert.True(match.Act(person, ActionType.Scope, null));
        // In the scope 100 px turns 10 × 30 / 50 = 6°, which takes Y from -50 to -44.
        match.Swipe(person, 100, 0);
        Assert.Equal(-44f, person.AimAngles.Y, 4);

        person.Health = 0;
        person.RespawnAt = 1;
        // A dead person's swipe is ignored, so the angle stays at -44 until the respawn sets it
        // back to zero.
        match.Swipe(person, 100, 0);
        Assert.Equal(-44f, person.AimAngles.Y, 4);
        match.Step(1);
        Assert.Equal(Vector2.Zero, person.AimAngles);
        match.Swipe(person, 100, 0);
        // The turn is 10° again and not 6°, so the respawn also ended the scope view.
        Assert.Equal(10f, person.AimAngles.Y, 4);
    }

    [Fact]
    public void InCoverOrWithoutLimitsTheSwipesDoNotTurnOrWrapAroundTheCircle()
    {
        // Zero for both limits means no limits. 3,700 px turns 370°, which is kept as 10° after
        // wrapping round the circle.
        var (match, person) = Match(s_Options with { CameraLimitMin = Vector2.Zero, CameraLimitMax = Vector2.Zero });
        match.Swipe(person, 3700, 0);
        Assert.Equal(10f, person.AimAngles.Y, 3);
        Assert.True(match.Act(person, ActionType.CoverIn, null));
        match.Swipe(person, 100, 0);
        Assert.Equal(10f, person.AimAngles.Y, 3);
    }

    [Fact]
    public void TheHandshakesScreenAndSensitivityReadTheSwipesAndUnusableOnesAreLeftOut()
    {
        var (server, client, _, sink) = MatchServerTests.Join(new MatchServerOptions { MatchSize = 2, CameraLimitMin = new Vector2(-25, -60), CameraLimitMax = new Vector2(20, 60) });
        using (server)
        using (client)
        using (sink)
        {
            Assert.NotNull(MatchServerTests.Next(client, d => d.Handshake != null));
            // the helper's handshake names no screen: 1280 × 720 and its sensitivity 1 (speed 2/3)
            Assert.True(client.Send(MatchServerTests.ClientMessage((b, list) =>
            {
                list.Add(SwipeRecordTests.Swipe(b, 64f, 0f));
                // An infinite swipe has to be dropped on its own: the valid one sent in the same
                // message must still count.
                list.Add(SwipeRecordTests.Swipe(b, float.PositiveInfinity, 0f));
            })));
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The server handles the message in its own time, so the aim is polled. The pattern
            // also covers a null aim, and the deadline bounds the wait.
            while (server.AimOf("player-1") is not { Y: > 0 } && DateTime.UtcNow < deadline)
                client.WaitForEvent(TimeSpan.FromMilliseconds(20));
            // The 1800 px screen above gives 180° per screen width at speed 1. Here 64 of 1280 px
            // is a twentieth of the width, so 9° × 2/3 = 6°.
            Assert.Equal(6f, server.AimOf("player-1")!.Value.Y, 3);
            Assert.Null(server.AimOf("nobody"));
        }
    }
}
