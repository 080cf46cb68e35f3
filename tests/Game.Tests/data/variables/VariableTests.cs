/*
 * Loads a JSON fixture into an asset database and checks the typed variables and the int
 * references in it. Both tests create a HeadlessHost, then call Load, which gives each its own
 * database, so writes to one test's assets do not reach the other.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Language;

namespace Game.Tests.Data.Variables;

public class VariableTests
{
    private static AssetDatabase Load()
    {
        // The assembly with the variable types is registered before the file is read, so that the
        // loader can find them.
        ContentTypeRegistry.AddAssembly(typeof(GenericVariable<>).Assembly);
        var db = new AssetDatabase();
        var path = Path.Combine(AppContext.BaseDirectory, "fixtures", "data", "variables.json");
        var errors = db.LoadFiles(new[] { ("variables.json", path) });
        // Joining the errors into the message makes a broken fixture show its causes here.
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
        return db;
    }

    [Fact]
    public void VariablesLoadTheirValues()
    {
        _ = new HeadlessHost();
        var db = Load();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), db.Find<ColorVariable>("Red")!.m_Value);
        Assert.Equal(60f, db.Find<FloatVariable>("DefaultFov")!.m_Value);
        Assert.Equal(0.5f, db.Find<CurveVariable>("Ease")!.m_Value.Evaluate(0.5f), 3);
        var range = db.Find<RangeVariable>("Sensitivity")!;
        Assert.Equal((0.1f, 2f), (range.m_MinValue, range.m_MaxValue));
        var phrase = db.Find<PhraseIdVariable>("Seconds")!.m_Value;
        Assert.Same(db.Find<Dictionary>("Units"), phrase.m_Dictionary);
        Assert.Equal(2, phrase.id);
    }

    [Fact]
    public void AReferenceFollowsItsVariableOnlyInConstantMode()
    {
        _ = new HeadlessHost();
        var db = Load();
        var variable = db.Find<IntVariable>("MaxLevel")!;

        var own = db.Find<IntRefference>("OwnLevel")!;
        Assert.False(own.m_Const);
        Assert.Equal(30, own.value);
        own.value = 12;
        Assert.Equal(12, own.value);

        var constant = db.Find<IntRefference>("ConstLevel")!;
        Assert.True(constant.m_Const);
        // A write through a constant reference has no visible effect: it still reads the
        // variable's 30, and 40 once the variable itself changes.
        constant.value = 12;
        Assert.Equal(30, constant.value);
        variable.m_Value = 40;
        Assert.Equal(40, constant.value);
        Assert.Equal(12, own.value);

        Assert.Equal(0, ConfigAsset.Create<IntRefference>().value);
    }
}
