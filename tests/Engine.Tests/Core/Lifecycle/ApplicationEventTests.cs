/*
 * Checks how application-wide notices travel from the host to components and to the static events,
 * and how failures on the way are contained. Tests drive a HeadlessHost through its Notify
 * methods, Step and Shutdown, then compare what each Listener and event handler recorded. Further
 * tests cover the defaults a new host sets up and the choice of data directory.
 */
using Engine;

namespace Engine.Tests.Core.Lifecycle;

public class ApplicationEventTests
{
    private sealed class Listener : SceneComponent
    {
        public readonly List<string> got = new();

        protected override void OnApplicationFocus(bool hasFocus) => got.Add($"focus:{hasFocus}");

        protected override void OnApplicationPause(bool paused) => got.Add($"pause:{paused}");

        protected override void OnApplicationQuit() => got.Add("quit");

        /// <summary>
        /// Records first and then throws, so a test can tell that the notice arrived and that the
        /// exception did not keep it from the next listener.
        /// </summary>
        protected override void OnLowMemory()
        {
            got.Add("low");
            throw new InvalidOperationException("listener boom");
        }
    }

    [Fact]
    public void NotificationsReachEveryLiveComponentOnce()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Listener>();
        var b = new SceneObject("b").AddComponent<Listener>();
        // Disabled b and deactivated c must still hear everything: both were active when the
        // component was added, so they have already been created. Only the destroyed one is left
        // out.
        b.enabled = false;
        var c = new SceneObject("c").AddComponent<Listener>();
        c.sceneObject.SetActive(false);
        var gone = new SceneObject("gone").AddComponent<Listener>();
        EngineObject.DestroyImmediate(gone.sceneObject);
        var events = new List<string>();
        Application.focusChanged += f => events.Add($"focus:{f}");
        Application.paused += p => events.Add($"pause:{p}");
        Application.lowMemory += () => events.Add("low");
        Application.quitting += () => events.Add("quit");

        using var log = Log.Capture();
        host.NotifyFocus(false);
        // Focus is already false here, so this repeat must not produce a second notice.
        host.NotifyFocus(false);
        host.NotifyPause(true);
        host.NotifyLowMemory();
        host.Step();
        Assert.False(host.hasQuit);
        // Quit only files a request; the plain Step above must not end the host. The Step and
        // Shutdown that follow must deliver "quit" once between them, not twice.
        Application.Quit();
        Assert.True(Application.quitRequested);
        host.Step();
        host.Shutdown();

        var expected = new[] { "focus:False", "pause:True", "low", "quit" };
        Assert.Equal(expected, a.got);
        Assert.Equal(expected, b.got);
        Assert.Equal(expected, c.got);
        Assert.Empty(gone.got);
        Assert.Equal(expected, events);
        Assert.False(Application.isFocused);
        Assert.True(host.hasQuit);
        // One error for each of the three live listeners that threw in OnLowMemory.
        Assert.Equal(3, log.Errors.Count(l => l.message.Contains("listener boom")));
    }

    [Fact]
    public void ComponentsNeverCreatedHearNoApplicationNotice()
    {
        var host = new HeadlessHost();
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var onInactive = inactive.AddComponent<Listener>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        // Parented before the component is added: the child is active itself, but its inactive
        // parent keeps the Listener from ever being created.
        child.transform.SetParent(parent.transform, false);
        var underInactive = child.AddComponent<Listener>();
        var awoken = new SceneObject("awoken").AddComponent<Listener>();

        using var log = Log.Capture();
        host.NotifyFocus(false);
        host.NotifyPause(true);
        host.NotifyLowMemory();
        // Shutdown delivers "quit" to the awoken listener even though nobody called
        // Application.Quit.
        host.Shutdown();

        Assert.Empty(onInactive.got);
        Assert.Empty(underInactive.got);
        Assert.Equal(new[] { "focus:False", "pause:True", "low", "quit" }, awoken.got);
    }

    /// <summary>
    /// Each string does two jobs: it selects the case in the switch and must equal the event name
    /// that the engine writes into its log message.
    /// </summary>
    [Theory]
    [InlineData("Application.focusChanged")]
    [InlineData("Application.paused")]
    [InlineData("Application.lowMemory")]
    [InlineData("Application.quitting")]
    [InlineData("Screen.resized")]
    [InlineData("SceneManager.activeSceneChanged")]
    [InlineData("SceneManager.sceneUnloaded")]
    public void AThrowingHandlerIsLoggedAndTheNextOneStillHearsTheEvent(string name)
    {
        var host = new HeadlessHost();
        var heard = 0;
        Action boom = () => throw new InvalidOperationException("handler boom");
        Action next = () => heard++;
        _ = SceneManager.activeScene;
        // A second scene is needed because one case makes it the active scene, which has to be a
        // change, and another closes it.
        var other = SceneManager.CreateScene("other");
        Action raise;
        switch (name)
        {
            case "Application.focusChanged":
                Application.focusChanged += _ => boom();
                // The failing handler is subscribed first in each case, so the counting one is
                // reached only if the engine carries on after the exception.
                Application.focusChanged += _ => next();
                raise = () => host.NotifyFocus(false);
                break;
            case "Application.paused":
                Application.paused += _ => boom();
                Application.paused += _ => next();
                raise = () => host.NotifyPause(true);
                break;
            case "Application.lowMemory":
                Application.lowMemory += boom;
                Application.lowMemory += next;
                raise = host.NotifyLowMemory;
                break;
            case "Application.quitting":
                Application.quitting += boom;
                Application.quitting += next;
                raise = host.Shutdown;
                break;
            case "Screen.resized":
                Screen.resized += boom;
                Screen.resized += next;
                raise = () => Screen.SetSize(640, 480);
                break;
            case "SceneManager.activeSceneChanged":
                SceneManager.activeSceneChanged += (_, _) => boom();
                SceneManager.activeSceneChanged += (_, _) => next();
                raise = () => SceneManager.SetActiveScene(other);
                break;
            // Takes the one remaining name, SceneManager.sceneUnloaded; a new row without its own
            // case would land here and fail on the logged name.
            default:
                SceneManager.sceneUnloaded += _ => boom();
                SceneManager.sceneUnloaded += _ => next();
                raise = () => SceneManager.CloseScene(other);
                break;
        }
        // Capturing starts after the setup, so the single expected error can only come from
        // raising the event.
        using var log = Log.Capture();
        raise();
        Assert.Equal(1, heard);
        var error = Assert.Single(log.Errors);
        Assert.Contains($"{name}: a handler failed", error.message);
        Assert.Contains("handler boom", error.message);
    }

    [Fact]
    public void ApplicationReportsThePhoneAndDefaults()
    {
        _ = new HeadlessHost();
        Assert.Equal(RuntimePlatform.Android, Application.platform);
        Assert.Equal(-1, Application.targetFrameRate);
        Application.targetFrameRate = 60;
        Assert.False(string.IsNullOrEmpty(Application.version));
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);
        Assert.Equal(new Rect(0, 0, Screen.width, Screen.height), Screen.safeArea);
        Assert.NotEmpty(Screen.resolutions);
        Screen.SetSize(1920, 1080);
        Assert.Equal(1920, Screen.currentResolution.width);
        // A new host puts the static settings back: the frame rate of 60 and the 1920 wide screen
        // set above must be gone.
        _ = new HeadlessHost();
        Assert.Equal(-1, Application.targetFrameRate);
        Assert.Equal(1280, Screen.width);
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME is used as it is, while an empty or relative one falls back to
    /// .local/share under the user's home. HOME in the expected text is replaced by the real
    /// profile directory.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/fennick")]
    [InlineData("", "HOME/.local/share/fennick")]
    [InlineData("relative/path", "HOME/.local/share/fennick")]
    public void DataDirectoryFollowsXdg(string xdg, string expected)
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("HOME", home), Application.DefaultDataPath());
        }
        finally
        {
            // The variable belongs to the whole process, so it is restored even after a failed
            // assertion; a saved null removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
