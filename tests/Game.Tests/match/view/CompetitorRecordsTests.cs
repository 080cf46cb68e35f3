/*
 * Checks the small records of the match view and the lookups over them: competitors and enemies by
 * id, damage indicators by place, a status bar's share, boosts by type and button colours by
 * state. xUnit builds a new instance of the class per test, so the constructor and Dispose reset
 * the headless host around each one and no scene object carries over. The tests fill public fields
 * or lists directly, or build a HUD through HudBuilder, and then read the result back from the
 * same objects.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.View;

/// <summary>The small records of the match view and the searches over them.</summary>
public class CompetitorRecordsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public CompetitorRecordsTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    [Fact]
    public void ASearchByIdFindsTheFirstOfTwoEqualIds()
    {
        var competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        var first = new CompetitorData(4);
        // Id 4 stands at index 1 and again at index 2; the search must stop at 1, and an id in no
        // record gives -1.
        competitors.m_Competitors.AddRange([new CompetitorData(2), first, new CompetitorData(4)]);
        Assert.Equal(1, competitors.FindCompetitorIndex(4));
        Assert.Same(first, competitors.GetCompetitor(4));
        Assert.Equal(-1, competitors.FindCompetitorIndex(9));

        var enemies = new SceneObject("Enemies").AddComponent<EnemyController>();
        var firstEnemy = new EnemyController.EnemyData { m_Id = 4 };
        enemies.m_Enemies.AddRange([firstEnemy, new EnemyController.EnemyData { m_Id = 4 }]);
        Assert.Equal(0, enemies.FindEnemyIndex(4));
        Assert.Same(firstEnemy, enemies.GetEnemyData(4));
        Assert.Equal(-1, enemies.FindEnemyIndex(5));
    }

    [Theory]
    [InlineData(0.000001f, 1)]
    [InlineData(0.001f, 2)]
    public void AnIndicatorAtAlmostTheSamePlaceIsReusedAndOneFurtherAwayIsNew(float apart, int count)
    {
        Screen.SetSize(640, 360);
        var hud = HudBuilder.Build(new SceneObject("Camera").AddComponent<Camera>());
        var at = new Vector3(5f, 0f, 30f);
        hud.indicators.ShowIndicator(at, 2f, 1);
        // For the smaller offset 5 + 0.000001 is still a different float from 5, so the count of 1
        // needs a comparison with a tolerance, not an exact one.
        hud.indicators.ShowIndicator(at + new Vector3(apart, 0f, 0f), 2f, 1);
        Assert.Equal(count, hud.indicators.indicators.Count);
        Assert.Equal(0, hud.indicators.GetIndex(at));
    }

    [Fact]
    public void ABarsShareLeftCountsItsBonus()
    {
        var info = new DamageController.StatusInfo
        {
            m_NormalValueEvent = ConfigAsset.Create<SOEvents.FloatEvent>(),
            m_BonusValueEvent = ConfigAsset.Create<SOEvents.FloatEvent>(),
        };
        // Starting values before any event: a bonus of -1 and a power of 1.
        Assert.Equal((-1f, 1f), (info.m_BonusValue, info.m_CurrentPower));
        info.m_FullValue = 100;
        info.m_NormalValueEvent.SetValue(40f);
        info.m_BonusValueEvent.SetValue(15f);
        // (40 + 15) / 100 = 0.55: the bonus is added to the normal value before the division by
        // the full value.
        Assert.Equal(0.55f, info.percentageLeft);
    }

    [Fact]
    public void ABoostUpdateOfATypeWithoutABoostIsIgnored()
    {
        var hud = HudBuilder.Build(null, [FB.BoostType.ArmorMax]);
        var boost = hud.boostAssets[0];
        // The HUD holds an ArmorMax boost alone, so a Damage update finds no asset and must leave
        // this one untouched.
        hud.boosts.UpdateBonus(FB.BoostType.Damage, 0.5f, true);
        Assert.Equal((false, 0f, 0), (boost.isActive, boost.power, boost.activeCount));
        hud.boosts.UpdateBonus(FB.BoostType.ArmorMax, 0.5f, true);
        Assert.Equal((true, 0.5f, 1), (boost.isActive, boost.power, boost.activeCount));
    }

    [Fact]
    public void AStateWhoseColoursIgnoreItTakesTheNormalStatesColours()
    {
        var obj = new SceneObject("Button", typeof(RectTransform));
        // The object stays inactive until the colour table is wired, so the button wakes with its
        // entries in place.
        obj.SetActive(false);
        var icon = obj.AddComponent<Image>();
        ColorVariable Colour(Color c)
        {
            var variable = ConfigAsset.Create<ColorVariable>();
            variable.m_Value = c;
            return variable;
        }
        SeparateGraphicButton.ColorCollection Entry(bool ignore, Color c) => new()
        {
            m_IgnoreState = ignore,
            m_InstantTransition = true,
            m_ImageCollection = [new SeparateGraphicButton.ImageCollection { m_Images = [icon], m_Color = Colour(c) }],
        };
        var button = obj.AddComponent<SeparateGraphicButton>();
        var normal = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Entries are looked up by state: 0 is normal, 1 highlighted, 2 pressed. Red sits in the
        // ignored highlighted entry, so it would show up if the ignore flag were not honoured.
        HudBuilder.Wire(button, "m_ColorCollections", new[] { Entry(false, normal), Entry(true, Color.Red), Entry(false, Color.Green) });
        obj.SetActive(true);
        m_Host.Step();
        button.ColorTransition(Selectable.SelectionState.Pressed);
        Assert.Equal(Color.Green, icon.fadeColor);
        // Coming from green, the icon must change to the normal colour, which shows that an
        // ignored state falls back to entry 0 and does not just keep the last colour.
        button.ColorTransition(Selectable.SelectionState.Highlighted);
        Assert.Equal(normal, icon.fadeColor);
    }
}
