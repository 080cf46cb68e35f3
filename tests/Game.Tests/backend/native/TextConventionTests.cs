/*
 * Checks how text and booleans cross between the managed wrappers and the native library, with a
 * fake library recording the calls that reach it. Texts go in through m_settings or straight
 * through the Native entry points; the tests then read the recorded calls, the fake's count of
 * texts handed out and not yet freed, and the captured backend errors. A round trip must bring
 * that count back to zero. A text with an embedded NUL or a lone surrogate half must be stopped
 * before a call is recorded.
 */
using Fennick.TestFixtures.Backend;
using Varnex;
using Varnex.Context;

namespace Game.Tests.Backend.Library;

public unsafe class TextConventionTests : FakeLibraryTest
{
    private readonly Settings m_settings;

    public TextConventionTests()
    {
        m_settings = new Varnex.Object(0).GetSettings();
    }

    public static TheoryData<string> Texts => new()
    {
        "Ünïcødé ✓ Сниппер",
        "",
        "plain ascii",
        "emoji 🎯 and a surrogate pair",
        // Longer than the stack buffer, so it travels through a native block instead.
        string.Concat(Enumerable.Repeat("Снайпер ✓ ", 60)),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ATextSurvivesTheTripInAndBackOut(string text)
    {
        m_settings.SetNick(text);

        // The wrapper passes its own argument ahead of the text, so the text is at index 1 of the
        // recorded call.
        Assert.Equal(text, Fake.CallsTo("Varnex_Settings_SetNick").Single()[1]);
        Assert.Equal(text, m_settings.GetNick());
        Assert.Equal(0, Fake.OutstandingTexts);
    }

    [Fact]
    public void AMissingTextArgumentReachesTheLibraryAsANullPointer()
    {
        m_settings.SetGameLanguage(null);

        var call = Fake.CallsTo("Varnex_Settings_SetGameLanguage").Single();
        Assert.Null(call[1]);
    }

    [Fact]
    public void ANullTextResultReadsAsNoText()
    {
        // The cast makes null the value to return; a bare null could also bind to the overload
        // that takes a function, which the boolean test uses.
        Fake.Returns("Varnex_Session_GetPlayerIdentifier", (object?)null);

        Assert.Null(new Varnex.Object(0).GetSession().GetPlayerIdentifier(false));
    }

    [Fact]
    public void EveryReturnedTextIsAFreshBufferFreedByTheCaller()
    {
        // Twenty reads in all, so a wrapper that missed a free would leave a count that grows with
        // each round instead of the zero asserted below.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal("fake-device-id", m_settings.GetDeviceIdentifier());
            Assert.Equal("Fake Model", m_settings.GetDeviceModel());
        }

        Assert.Equal(0, Fake.OutstandingTexts);
        Assert.Equal(0, Fake.ForeignFrees);
    }

    [Fact]
    public void BooleansCrossAsZeroOrOneAndComeBackTrueWhenNonZero()
    {
        Fake.Returns("Varnex_Settings_IsSandbox", call => true);

        Assert.True(m_settings.SetGooglePlayIdentifier("account", reopen: true));
        Assert.True(m_settings.IsSandbox());
        var call = Fake.CallsTo("Varnex_Settings_SetGooglePlayIdentifier").Single();
        Assert.Equal(true, call[2]);
    }

    // Kept out of the theory's data: the test runner turns lone surrogates in case data into U+FFFD.
    private static readonly Dictionary<string, (string Text, string Reason)> s_unsafeTexts = new()
    {
        ["embedded NUL"] = ("nick\0hidden", "an embedded NUL character"),
        ["only NUL"] = ("\0", "an embedded NUL character"),
        ["lone high half"] = ("lone high \uD83C end", "a lone surrogate half"),
        ["lone low half first"] = ("\uDC00 lone low first", "a lone surrogate half"),
        ["halves reversed"] = ("reversed pair \uDFAF\uD83C", "a lone surrogate half"),
        // Past the stack buffer, so the refusal also frees the native block.
        ["long text, lone half at the end"] = (string.Concat(Enumerable.Repeat("Снайпер ✓ ", 60)) + "\uD800", "a lone surrogate half"),
    };

    /// <summary>
    /// Only the keys go through the test runner; the test looks the text up itself, so broken
    /// surrogates reach the wrapper unchanged.
    /// </summary>
    public static TheoryData<string> UnsafeTexts => new(s_unsafeTexts.Keys);

    [Theory]
    [MemberData(nameof(UnsafeTexts))]
    public void ATextThatCCannotCarryIsRefusedWithAnErrorNamingTheEntryPoint(string name)
    {
        var (text, reason) = s_unsafeTexts[name];
        m_settings.SetNick(text);
        var command = new Varnex.Commands.BaseCommand("setlocation", Varnex.Commands.BaseCommand.Type.Default);

        // Called on Native directly to see the result: a refused call that returns a boolean gives
        // false, while the refused SetNick above shows only in the error log.
        Assert.False(Varnex.Native.Varnex_BaseCommand_SendWithData(command.GetRef(), text, true));
        Assert.Empty(Fake.CallsTo("Varnex_Settings_SetNick"));
        Assert.Empty(Fake.CallsTo("Varnex_BaseCommand_SendWithData"));
        Assert.Empty(Fake.Sends);
        var errors = BackendErrors.Select(l => l.message).ToArray();
        // The list is compared whole and in order, so each refused call must log one error and
        // nothing else may be logged.
        Assert.Equal(new[]
        {
            $"Native::Varnex_Settings_SetNick refused a text argument holding {reason}",
            $"Native::Varnex_BaseCommand_SendWithData refused a text argument holding {reason}",
        }, errors);
    }

    [Fact]
    public void OneRefusedTextOfSeveralStopsTheWholeCall()
    {
        // Only the fourth argument is bad. The texts before and after it are fine, yet the call
        // must not go out with some of them.
        Varnex.Native.Varnex_RequestSender_LogEvent(0, "type", "class", "obj\0", "mod", "act", 1);

        Assert.Empty(Fake.CallsTo("Varnex_RequestSender_LogEvent"));
        Assert.Single(BackendErrors);
    }

    [Fact]
    public void ATextTheCallerNeverFreesStaysOutstandingInTheFake()
    {
        // The fake counts only the frees it receives itself, so a wrapper that forgot to free would fail every test.
        var settings = Fake.Settings.Handle;
        // Calling the raw export goes round the wrapper that frees the buffer, so the count stays
        // at 1 until FreeText is called by hand.
        var fn = (delegate* unmanaged<nint, byte*>)Fake.Source.GetExport("Varnex_Settings_GetDeviceModel");
        var text = fn(settings);
        Assert.Equal(1, Fake.OutstandingTexts);

        Fake.Source.FreeText((nint)text);
        Assert.Equal(0, Fake.OutstandingTexts);
    }
}
