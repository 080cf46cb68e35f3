/*
 * Checks what GenerateMail does with the player and device details stored on an entity. A
 * signed-in player gets a mail intent; one who isn't gets the summary on the clipboard and the
 * failure event. SupportEntity, SignedIn and Mail set up the three inputs, and the tests read the
 * outcome from the recorded requests, the clipboard, the log and m_failures. Much of this state is
 * static, so the constructor and Dispose reset it around each case.
 */
using Engine;
using Fennick.Backend;
using Fennick.ECS;
using Platform.Intents;
using SOEvents;

namespace Game.Tests.Backend.Support;

public sealed class SupportMailTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = Log.Capture();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the real version before
    /// it is overwritten, and Dispose can put it back.
    /// </summary>
    private readonly string m_version = Application.version;
    private readonly SOEvent m_failed = ConfigAsset.Create<SOEvent>();
    private int m_failures;

    public SupportMailTests()
    {
        Application.version = "1.4.2";
        Platform.Clipboard.Reset();
        CurrentActivity.Reset();
        m_failed.Register(() => m_failures++);
    }

    public void Dispose()
    {
        Application.version = m_version;
        Platform.Clipboard.Reset();
        CurrentActivity.Reset();
        Platform.GameServices.current = new Platform.GameServices();
        m_log.Dispose();
        m_host.Reset();
    }

    /// <summary>
    /// Entities go into the shared default world, so calling this twice in one test produces the
    /// several-entities case.
    /// </summary>
    private static Entity SupportEntity(string player, bool social)
    {
        var world = EntityWorld.defaultWorld;
        var entity = world.CreateEntity();
        world.AddComponent(entity, new VarnexPlayerID { m_PlayerID = player });
        world.AddComponent(entity, new VarnexDeviceID { m_DeviceID = "dev-9f2c" });
        world.AddComponent(entity, new VarnexDeviceData { m_DeviceName = "Pixel 7", m_DeviceOSVersion = "Android 14" });
        if (social)
            world.AddComponent(entity, new VarnexSocialID { m_NetworkName = "Google%20Play", m_ID = "g-5501" });
        return entity;
    }

    private GenerateSupportMail Mail()
    {
        var mail = new SceneObject("Support").AddComponent<GenerateSupportMail>();
        mail.m_SupportEmailFailed = m_failed;
        return mail;
    }

    private static void SignedIn(bool signedIn)
    {
        var account = new Platform.GameServices { behaviour = signedIn ? Platform.SignInBehaviour.SignedIn : Platform.SignInBehaviour.SignedOut };
        // Authenticate runs before the account becomes current, so GenerateMail meets an account
        // whose sign-in attempt is already over.
        account.Authenticate((_, _) => { });
        Platform.GameServices.current = account;
    }

    /// <summary>
    /// Built from the version set in the constructor and the values in SupportEntity, so a change
    /// there must be repeated here. It ends with a line break, after which the social line is added
    /// if there is one. It is const because attribute arguments must be.
    /// </summary>
    private const string Body = "Version: 1.4.2\nDevice: Pixel 7\nOS: Android 14\nDevice ID: dev-9f2c\nPlayer ID: p-1234\n";

    [Theory]
    [InlineData(false, Body)]
    [InlineData(true, Body + "Google%20Play: g-5501")]
    public void ASignedInPlayerGetsAMailWithTheExactSummary(bool social, string body)
    {
        SupportEntity("p-1234", social);
        SignedIn(true);

        Mail().GenerateMail();

        var request = Assert.Single(CurrentActivity.Requests);
        Assert.Equal((Intent.ACTION_SENDTO, "mailto:", GenerateSupportMail.supportAddress, "Support", body),
            (request.Action, request.Data, Assert.Single(request.Addresses), request.Subject, request.Text));
        Assert.Equal("", Platform.Clipboard.text);
        Assert.Equal(0, m_failures);
        Assert.Empty(m_log.Errors);
    }

    [Fact]
    public void APlayerNotSignedInGetsTheSummaryOnTheClipboardAndNoMail()
    {
        SupportEntity("p-1234", social: false);
        SignedIn(false);

        Mail().GenerateMail();

        // The clipboard has no separate fields, so address, subject and body are joined into one
        // text, with an extra line break at the end.
        Assert.Equal(GenerateSupportMail.supportAddress + " Support " + Body + "\n", Platform.Clipboard.text);
        Assert.Equal(1, m_failures);
        Assert.Empty(CurrentActivity.Requests);
    }

    [Fact]
    public void NoSupportEntityYetIsAnErrorAndNothingIsSentOrCopied()
    {
        SignedIn(false);

        Mail().GenerateMail();

        Assert.Equal("Supoort describing entity not found or they are multiples", Assert.Single(m_log.Errors).message);
        // The player is signed out, which would normally lead to the clipboard, but without an
        // entity GenerateMail stops before that and raises no failure event either.
        Assert.Equal(("", 0), (Platform.Clipboard.text, m_failures));
        Assert.Empty(CurrentActivity.Requests);
    }

    [Fact]
    public void OfSeveralSupportEntitiesTheFirstIsUsedAfterTheError()
    {
        SupportEntity("p-1234", social: false);
        SupportEntity("p-other", social: false);
        SignedIn(true);

        Mail().GenerateMail();

        Assert.Single(m_log.Errors);
        // The error doesn't stop the mail; it carries p-1234, the entity created first.
        Assert.Equal(Body, Assert.Single(CurrentActivity.Requests).Text);
    }

    [Fact]
    public void NothingReachesTheClipboardUntilThePlayerPressesTheButton()
    {
        SupportEntity("p-1234", social: true);
        SignedIn(false);
        var mail = Mail();
        // Running some frames gives the component the chance to act by itself, which it must not
        // do before GenerateMail is called.
        m_host.StepFrames(3);
        Assert.Equal("", Platform.Clipboard.text);

        mail.GenerateMail();
        Assert.Contains("Player ID: p-1234", Platform.Clipboard.text);
    }
}
