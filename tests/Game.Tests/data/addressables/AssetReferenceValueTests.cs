/*
 * Covers AssetReferenceValue, which holds a content key together with one load handle per
 * requested asset type. The tests load, swap and release values inside a GameContentScope and step
 * the host to let loads finish. The reference counts in ContentKeys show whether each load was
 * paired with a release, and m_Handles shows which types have been requested.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;

namespace Game.Tests.Data.Addressables;

public class AssetReferenceValueTests
{
    private const string Fixture = "switching";

    private static AssetReferenceValue Value(string key)
    {
        var value = new AssetReferenceValue();
        value.SetValue(key);
        return value;
    }

    [Fact]
    public void AssignAndLoadSwapsReleasesAndLoadsOnlyForANewValue()
    {
        using var scope = new GameContentScope(Fixture);
        var gold = Value("Icons/Gold");
        var diamond = Value("Icons/Diamond");
        var shown = new List<string>();
        // Records "none" for a missing result, so a callback without an asset would show up in the
        // list.
        Action<ContentHandle<StringVariable>> show = h => shown.Add(h.Result?.m_Value ?? "none");
        AssetReferenceValue? field = null;

        AssetReferenceValue.AssignAndLoad(ref field, gold, show, true);
        scope.host.Step();
        Assert.Equal(new[] { "gold" }, shown);

        // the same value again: no release, no load, no call
        AssetReferenceValue.AssignAndLoad(ref field, gold, show, true);
        scope.host.Step();
        Assert.Equal(1, ContentKeys.GetReferenceCount("Icons/Gold"));
        Assert.Single(shown);

        // load false: swaps and releases, starts nothing
        AssetReferenceValue.AssignAndLoad(ref field, diamond, show, false);
        // The field changes at once and the old key drops to 0 references. As nothing was started
        // for the new value, it is neither done nor loading.
        Assert.Same(diamond, field);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Gold"));
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Diamond"));
        Assert.False(diamond.IsDone());
        Assert.False(diamond.IsLoading());

        AssetReferenceValue.AssignAndLoad(ref field, gold, show, true);
        Assert.True(gold.IsLoading());
        scope.host.Step();
        Assert.True(gold.IsDone());
        Assert.Equal("gold", shown[^1]);

        // none: releases the old load and leaves the field empty
        AssetReferenceValue.AssignAndLoad(ref field, null, show, true);
        Assert.Null(field);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Gold"));
    }

    [Fact]
    public void ASecondLoadOfOneTypeReleasesTheFirstAndStillAnswersItsCaller()
    {
        using var scope = new GameContentScope(Fixture);
        var gold = Value("Icons/Gold");
        var calls = new List<string>();
        gold.LoadAsset<StringVariable>(h => calls.Add("first:" + h.Result!.m_Value));
        // Replaces the pending handle of the same type: the count stays at 1, yet both callers get
        // their callback after the step.
        gold.LoadAsset<StringVariable>(h => calls.Add("second:" + h.Result!.m_Value));
        Assert.True(gold.IsLoading());
        Assert.Equal(1, ContentKeys.GetReferenceCount("Icons/Gold"));

        scope.host.Step();
        // Sorted because the order of the two callbacks is not part of what is checked.
        Assert.Equal(new[] { "first:gold", "second:gold" }, calls.OrderBy(c => c));
        // Loading again after completion also keeps one reference rather than adding a second.
        gold.LoadAsset<StringVariable>(null);
        Assert.Equal(1, ContentKeys.GetReferenceCount("Icons/Gold"));

        gold.Release<StringVariable>(null);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Gold"));
        // Release gives up the reference but keeps the dictionary entry for the type, so the
        // number of entries says nothing about what is loaded.
        Assert.Single(gold.m_Handles);
    }

    [Fact]
    public void TheResultIsThatOfTheNewestHandleAndDoneNeedsEveryHandleDone()
    {
        using var scope = new GameContentScope(Fixture);
        var gold = Value("Icons/Gold");
        Assert.Null(gold.GetResult());
        Assert.False(gold.IsDone());

        gold.Release<StringVariable>(null); // never loaded: nothing
        Assert.Empty(gold.m_Handles);

        gold.LoadAsset<StringVariable>(null);
        scope.host.Step();
        gold.LoadAsset<ConfigAsset>(null);
        // The StringVariable handle is done but the new ConfigAsset handle is not, so IsDone turns
        // false again. IsLoading is false too, so the two are not opposites.
        Assert.False(gold.IsDone());
        Assert.False(gold.IsLoading());
        scope.host.Step();
        Assert.True(gold.IsDone());
        Assert.Equal(new[] { typeof(StringVariable), typeof(ConfigAsset) }, gold.m_Handles.Keys);
        // The newest handle was requested as ConfigAsset, but its result is the same kind of
        // object, whose runtime type is StringVariable.
        Assert.IsType<StringVariable>(gold.GetResult());

        gold.Release<ConfigAsset>(null);
        // Only the newest handle is consulted: with it released the result is null, although the
        // StringVariable load is still held.
        Assert.Null(gold.GetResult());
        gold.Release<StringVariable>(null);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Gold"));
    }
}
