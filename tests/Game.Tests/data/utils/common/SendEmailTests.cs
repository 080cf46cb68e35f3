/*
 * Follows an e-mail from Common.SendEmail through CurrentActivity to the launcher that opens the
 * mail app. CurrentActivity is static: it records the requests made and holds the launcher in use,
 * so it is reset around each test. Some tests swap in a launcher that fails, or a
 * SystemIntentLauncher whose process start is replaced by a delegate, so no real program is
 * opened. The link text itself is tested directly through BuildMailtoUri.
 */
using System.Diagnostics;
using Fennick.Utils;
using Platform.Intents;

namespace Game.Tests.Data.Utils;

public sealed class SendEmailTests : IDisposable
{
    private sealed class FailingLauncher : IIntentLauncher
    {
        public void Launch(IntentRequest request) => throw new InvalidOperationException("no mail app");
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so this reset and the one in Dispose keep
    /// requests and launchers from leaking between tests.
    /// </summary>
    public SendEmailTests() => CurrentActivity.Reset();

    public void Dispose() => CurrentActivity.Reset();

    [Fact]
    public void SendEmailStartsASendToIntentWithTheMailExtras()
    {
        Assert.True(Common.SendEmail("support@example.com", "Support", "Player id: 42"));

        var request = Assert.Single(CurrentActivity.Requests);
        Assert.Equal(Intent.ACTION_SENDTO, request.Action);
        // The data is only the bare scheme; the recipient travels in Addresses and is put into the
        // link later.
        Assert.Equal("mailto:", request.Data);
        Assert.Equal(new[] { "support@example.com" }, request.Addresses);
        Assert.Equal("Support", request.Subject);
        Assert.Equal("Player id: 42", request.Text);
    }

    [Fact]
    public void AFailureToStartGivesFalse()
    {
        CurrentActivity.Launcher = new FailingLauncher();
        using var capture = Engine.Log.Capture();

        Assert.False(Common.SendEmail("support@example.com", "Support", "body"));
        // The launcher's exception ends up as a log line and a false result. Only the prefix is
        // checked, so the rest of the message may change.
        Assert.Contains(capture.Lines, l => l.message.StartsWith("Common::SendEmail", StringComparison.Ordinal));
    }

    [Fact]
    public void AReleasedIntentCannotBeStarted()
    {
        var intent = new Intent(Intent.ACTION_SENDTO);
        intent.Dispose();
        Assert.Throws<ObjectDisposedException>(() => CurrentActivity.StartActivity(intent));
        // Nothing is recorded, so the check for a disposed intent has to come before the request
        // is stored.
        Assert.Empty(CurrentActivity.Requests);
    }

    /// <summary>
    /// An empty subject or body drops its whole parameter. Characters such as &amp;, = and ? are
    /// escaped so that they cannot start another parameter, a line feed becomes %0D%0A, the @ of
    /// the address stays as it is, and other alphabets are escaped as UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("support@example.com", "Support", "", "mailto:support@example.com?subject=Support")]
    [InlineData("a@b.c", "Hi & bye?", "x=1&y=2", "mailto:a@b.c?subject=Hi%20%26%20bye%3F&body=x%3D1%26y%3D2")]
    [InlineData("a@b.c", "", "line1\nline2", "mailto:a@b.c?body=line1%0D%0Aline2")]
    [InlineData("a?cc=evil@x.y", "S", "", "mailto:a%3Fcc%3Devil@x.y?subject=S")]
    [InlineData("a@b.c", "\"quoted\" 'x' ; rm -rf ~", "", "mailto:a@b.c?subject=%22quoted%22%20%27x%27%20%3B%20rm%20-rf%20~")]
    [InlineData("a@b.c", "Привет", "", "mailto:a@b.c?subject=%D0%9F%D1%80%D0%B8%D0%B2%D0%B5%D1%82")]
    public void MailtoLinkIsPercentEncoded(string address, string subject, string body, string expected)
    {
        Assert.Equal(expected, SystemIntentLauncher.BuildMailtoUri(new IntentRequest(Intent.ACTION_SENDTO, "mailto:", new[] { address }, subject, body)));
    }

    [Fact]
    public void SystemLauncherPassesTheLinkAsOneArgumentWithoutAShell()
    {
        var started = new List<ProcessStartInfo>();
        // The delegate takes the place of the process start. It returns null, and SendEmail must
        // still report success.
        CurrentActivity.Launcher = new SystemIntentLauncher(info =>
        {
            started.Add(info);
            return null;
        });

        Assert.True(Common.SendEmail("support@example.com", "Support; $(reboot)", "a b"));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        // One list entry means the link reaches the program as a single argument. Arguments has to
        // stay empty, since ProcessStartInfo does not allow both to be filled.
        Assert.Equal(new[] { "mailto:support@example.com?subject=Support%3B%20%24%28reboot%29&body=a%20b" }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void SystemLauncherRefusesWhatItCannotOpen()
    {
        CurrentActivity.Launcher = new SystemIntentLauncher(_ => throw new InvalidOperationException("must not start"));
        using var intent = new Intent("android.intent.action.VIEW");
        intent.SetData("file:///etc/passwd");
        // Assert.Throws wants the exact type, so an InvalidOperationException escaping from the
        // start delegate would fail the test.
        Assert.Throws<IntentLaunchException>(() => CurrentActivity.StartActivity(intent));
    }
}
