using Fennick.TestFixtures.Backend;
using Varnex;
using Varnex.Context;

namespace Game.Tests.Backend.Library;

public class TextConventionTests : FakeLibraryTest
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
        Fake.Returns("Varnex_Session_GetPlayerIdentifier", (object?)null);

        Assert.Null(new Varnex.Object(0).GetSession().GetPlayerIdentifier(false));
    }

    [Fact]
    public void EveryReturnedTextIsAFreshBufferFreedByTheCaller()
    {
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
}
