/*
 * Checks how the HUD shows health and other status values, damage taken and active boosts.
 * HudBuilder puts the parts together, and the Hud helper steps one frame so the starting state is
 * in place. Status calls on hud.damage are read back through three channels per bar: the maximum,
 * the normal part and the bonus part. OnDamage on the animator starts the overlay fade and gives
 * the blood splatters their corners, while UpdateBonus changes the boost assets. The screen size
 * is set before building, as the corners are derived from it.
 */
using Engine;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.View.Hud;

public class DamageHudTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public DamageHudTests()
    {
        m_Host.Reset();
        Screen.SetSize(640, 360);
    }

    public void Dispose() => m_Host.Reset();

    private HudBuilder Hud(params FB.BoostType[] boosts)
    {
        var hud = HudBuilder.Build(null, boosts);
        m_Host.Step();
        return hud;
    }

    private static (float max, float normal, float bonus) Bar(HudBuilder hud, int slot) =>
        (hud.maxChannels[slot].value, hud.normalChannels[slot].value, hud.bonusChannels[slot].value);

    [Fact]
    public void TheBarsStartEmptyAndAMaximumFillsThemWithNoBonus()
    {
        var hud = Hud();
        for (int slot = 0; slot < HudBuilder.BarCount; slot++)
        {
            // Start-up already counts as one decrease per bar, so a test on later decreases must
            // start from the count it reads.
            Assert.Equal(1, hud.decreases[slot]);
            Assert.Equal((0f, 0f), (hud.normalChannels[slot].value, hud.bonusChannels[slot].value));
        }
        // a hit before any maximum: nothing is left, not a number that is none
        Assert.Equal(0f, hud.damage.GetRemainingPercentage(0));

        hud.damage.SetStatusMax(0, 100);
        // no boost applied yet: the bonus is 0, not the −1 that stands for "none", so the bar reads full
        Assert.Equal((100f, 100f, 0f), Bar(hud, 0));
        Assert.True(hud.damage.healthFull);
        Assert.Equal(1f, hud.damage.GetRemainingPercentage(0));
        Assert.Equal(1, hud.increases[0]);
    }

    [Theory]
    // full 120 with a bonus of 20 (maximum shown 100)
    [InlineData(110, 100f, 10f)]
    [InlineData(90, 90f, 0f)]
    [InlineData(130, 100f, 30f)]
    [InlineData(-5, 0f, 0f)]
    public void AValueWithABoostInPlaceSplitsIntoNormalAndBonus(int value, float normal, float bonus)
    {
        var hud = Hud();
        hud.damage.SetStatusMax(0, 120);
        // The full value is divided by 1 + power: 120 / 1.2 = 100 is the normal part and the
        // remaining 20 the bonus.
        hud.damage.CalculateBonus(0, 0.2f);
        Assert.Equal((100f, 100f, 20f), Bar(hud, 0));
        // The normal part fills first, up to 100, and the rest goes to the bonus, which is not cut
        // at 20: 130 gives 100 and 30. Below zero both parts are 0.
        hud.damage.SetStatusValue(0, value);
        Assert.Equal((100f, normal, bonus), Bar(hud, 0));
    }

    [Fact]
    public void WithoutABoostAValueAboveTheMaximumIsCappedAndTheDirectionOfAChangeIsReported()
    {
        var hud = Hud();
        hud.damage.SetStatusMax(1, 20);
        int increases = hud.increases[1], decreases = hud.decreases[1];
        hud.damage.SetStatusValue(1, 35);
        Assert.Equal((20f, 20f, 0f), Bar(hud, 1));
        // equal to the previous total is no decrease
        hud.damage.SetStatusValue(1, 20);
        hud.damage.SetStatusValue(1, 12);
        // 35 (capped to 20) and the repeated 20 count as increases, and only 12 as a decrease.
        Assert.Equal(increases + 2, hud.increases[1]);
        Assert.Equal(decreases + 1, hud.decreases[1]);
        Assert.Equal(0.6f, hud.damage.GetRemainingPercentage(1), 5);
    }

    [Fact]
    public void ABonusSplitsTheFullValueByThePowerAndAPowerOfNoneClearsIt()
    {
        var hud = Hud();
        hud.damage.SetStatusMax(2, 125);
        hud.damage.CalculateBonus(2, 0.25f);
        Assert.Equal((100f, 100f, 25f), Bar(hud, 2));
        // The power is held as a factor, 1 + 0.25, and not as the fraction passed in.
        Assert.Equal(1.25f, hud.damage.statusInfo[2].m_CurrentPower);
        // Power 0 puts the whole 125 back into the normal part, so the full value survives the
        // split and its removal.
        hud.damage.CalculateBonus(2, 0f);
        Assert.Equal((125f, 125f, 0f), Bar(hud, 2));
    }

    [Fact]
    public void AnAidKitHealsUpToTheFullValueAndOnlyWhileHealthIsNotFull()
    {
        var hud = Hud();
        hud.damage.SetStatusMax(0, 100);
        hud.damage.SetStatusValue(0, 40);
        Assert.False(hud.damage.healthFull);
        hud.damage.AddHealth(30);
        Assert.Equal(70f, hud.normalChannels[0].value);
        // 70 + 50 would be 120; the heal stops at the full value of 100.
        hud.damage.AddHealth(50);
        Assert.Equal(100f, hud.normalChannels[0].value);
        Assert.True(hud.damage.healthFull);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 3f)]
    [InlineData(0.5f, 2f)]
    // above full health, or not a number (a hit before any maximum): still between the quickest and slowest fade
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 3f)]
    public void AHitFadesTheOverlayOverADurationSetByTheHealthLeft(float healthPercent, float seconds)
    {
        var hud = Hud();
        Assert.Equal(0f, hud.overlay.alpha);
        hud.animator.OnDamage(healthPercent);
        // The duration is 3 s minus 2 s times the health left, kept between 1 and 3: 0.5 gives 2,
        // and 2 gives 1 instead of -1. Not-a-number counts as no health.
        Assert.Equal(seconds, hud.animator.duration, 4);
        Assert.Equal(0.8f, hud.overlay.alpha, 4);
        Assert.Equal(1, hud.damageReceived);
        m_Host.StepSeconds(seconds / 2f);
        // The alpha falls linearly from 0.8, so half the duration leaves about 0.4.
        Assert.InRange(hud.overlay.alpha, 0.35f, 0.45f);
        Assert.True(float.IsFinite(hud.overlay.alpha));
        m_Host.StepSeconds(seconds / 2f + 0.1f);
        Assert.Equal(0f, hud.overlay.alpha);
        Assert.False(hud.animator.animationRunning);
    }

    [Fact]
    public void AHitDuringAFadeRestartsItAndResetHidesTheOverlay()
    {
        var hud = Hud();
        hud.animator.OnDamage(1f);
        m_Host.StepSeconds(0.5f);
        hud.animator.OnDamage(0f);
        Assert.Equal(0.8f, hud.overlay.alpha, 4);
        // The elapsed time counts down: it is back at the full new duration of 3 s, and nothing of
        // the first fade's 0.5 s is kept.
        Assert.Equal(3f, hud.animator.elapsedTime, 4);
        hud.animator.Reset();
        Assert.Equal(0f, hud.overlay.alpha);
        Assert.False(hud.animator.animationRunning);
    }

    [Fact]
    public void EveryHitPutsEachSplatterInADifferentCornerFacingInward()
    {
        var hud = Hud();
        var corners = hud.generator.bloodPositions.ToArray();
        // Clockwise from the top left, with y pointing up and the 640 by 360 screen set in the
        // constructor.
        Assert.Equal([new(0, 360, 0), new(640, 360, 0), new(640, 0, 0), new(0, 0, 0)], corners);
        var orders = new HashSet<string>();
        for (int hit = 0; hit < 12; hit++)
        {
            hud.animator.OnDamage(0.5f);
            Assert.Equal([0, 1, 2, 3], hud.generator.indices.Order());
            orders.Add(string.Join(",", hud.generator.indices));
            for (int i = 0; i < hud.splatters.Length; i++)
            {
                int corner = hud.generator.indices[i];
                Assert.Equal(corners[corner], hud.splatters[i].position);
                // Each corner is a quarter turn clockwise from the one before, so the splatter
                // turns with it: corner 2 means -180 degrees.
                var expected = EngineMath.EulerToQuaternion(new System.Numerics.Vector3(0f, 0f, corner * -90f));
                Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(expected, hud.splatters[i].localRotation)) > 0.9999f, $"splatter {i} at corner {corner}");
            }
        }
        Assert.True(orders.Count > 1, "the order never changed");
    }

    [Fact]
    public void BoostsCountTheirActivationsAndShowThePowerOfTheOpenOnes()
    {
        var hud = Hud(FB.BoostType.MaximumHealth, FB.BoostType.Damage);
        var health = hud.boostAssets[0];
        hud.boosts.UpdateBonus(FB.BoostType.MaximumHealth, 0.2f, true);
        hud.boosts.UpdateBonus(FB.BoostType.MaximumHealth, 0.1f, true);
        hud.boosts.UpdateBonus(FB.BoostType.MaximumHealth, 0f, false);
        Assert.True(health.isActive);
        // Two activations less one leave a count of 1. The power is the sum of the reported
        // values, 0.2 + 0.1 + 0; closing one does not take its share away.
        Assert.Equal(1, health.activeCount);
        Assert.Equal(0.3f, health.power, 5);

        // a deactivation with none open: count 0, inactive, and the power cleared before the reported one is added
        var damage = hud.boostAssets[1];
        hud.boosts.UpdateBonus(FB.BoostType.Damage, 0.5f, false);
        Assert.Equal(0, damage.activeCount);
        Assert.False(damage.isActive);
        Assert.Equal(0.5f, damage.power);

        // a type the HUD does not show is ignored
        hud.boosts.UpdateBonus(FB.BoostType.Speed, 1f, true);

        // the scene going clears what is shown; the open activations carry over
        Engine.EngineObject.DestroyImmediate(hud.root);
        Assert.False(health.isActive);
        Assert.Equal(0f, health.power);
        Assert.Equal(1, health.activeCount);
    }
}
