/*
 * Checks the back key handler, the rating popup and the input field filter one at a time on a
 * headless host, with config assets made in the test instead of a loaded scene. A test wires a
 * component's fields, lets the host step a frame so that it starts, then sends a key, an event or
 * text and looks at counters, the log or the field. The host and the static review service are put
 * back after each test case.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.MainMenu;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using Platform;
using SOEvents;

namespace Game.Tests.Shop.MenuShell;

public sealed class MenuShellComponentTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// The review service keeps its errors and counts in static members, so without this reset a
    /// later case would start with the counts of an earlier one and its expected single request
    /// would fail.
    /// </summary>
    public void Dispose()
    {
        ReviewService.Reset();
        m_Host.Reset();
    }

    /// <summary>
    /// Returns the component on an inactive object so that its fields can be set first; the caller
    /// must then activate the object and step a frame.
    /// </summary>
    private static T Inactive<T>(string name) where T : SceneComponent
    {
        var holder = new SceneObject(name);
        holder.SetActive(false);
        return holder.AddComponent<T>();
    }

    private static BoolEvent Flag(bool value)
    {
        var flag = ConfigAsset.Create<BoolEvent>();
        flag.value = value;
        return flag;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the press is seen by one frame and the
    /// key is up again for the next call.
    /// </summary>
    private void Escape()
    {
        InputInjection.KeyDown(KeyCode.Escape);
        m_Host.Step();
        InputInjection.KeyUp(KeyCode.Escape);
        m_Host.Step();
    }

    // In a match the key opens the statistics, unless the match has not begun or the battle turned the key off.
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void InAMatchTheBackKeyOpensTheStatistics(bool inProgress, bool disabled, int opened)
    {
        var statistics = ConfigAsset.Create<SOEvent>();
        var returned = ConfigAsset.Create<SOEvent>();
        int raised = 0, returns = 0;
        statistics.Register(() => raised++);
        returned.Register(() => returns++);
        // Returning to the main menu is allowed in all three cases, so the zero returns checked at
        // the end show that a blocked statistics key does not fall through to leaving the match.
        var handler = Inactive<BackButtonHandler>("Back").Set("m_MainMenuSceneActive", Flag(false)).Set("m_CanReturnToMainMenu", Flag(true))
            .Set("m_ReturnToStartingWindow", returned).Set("m_OpenStatistics", statistics)
            .Set("m_MatchInProgress", Flag(inProgress)).Set("m_InBattleDisableEvent", Flag(disabled));
        handler.sceneObject.SetActive(true);
        m_Host.Step();

        Escape();

        Assert.Equal(opened, raised);
        Assert.Equal(0, returns);
    }

    [Theory]
    [InlineData(null, null, "Launch Review Flow Opearation Completed. We dont know if it actually showed anything though", 1)]
    [InlineData("NoStore", null, "Error encountered while trying to request review flow operation. Rate:RateUsPopup, NoStore", 0)]
    [InlineData(null, "Cancelled", "Error encountered while trying to launch review flow operation. Rate:RateUsPopup, Cancelled", 1)]
    public void ARatingRequestAsksTheReviewServiceAndLogsHowItEnded(string? requestError, string? launchError, string line, int launches)
    {
        var request = ConfigAsset.Create<SOEvent>();
        Inactive<RateUsPopup>("Rate").Set("m_RequestRating", request).sceneObject.SetActive(true);
        m_Host.Step();
        ReviewService.requestError = requestError;
        ReviewService.launchError = launchError;
        using var log = Log.Capture();

        // A request error ends the flow early, so "NoStore" gives one request and no launch;
        // "Cancelled" arises in the launch itself, which is therefore still counted once.
        request.Raise();

        Assert.Equal(1, ReviewService.requestCount);
        Assert.Equal(launches, ReviewService.launchCount);
        Assert.True(log.Contains(line), string.Join('\n', log.Lines.Select(l => l.message)));
    }

    [Theory]
    [InlineData("[^A-Za-z0-9]", "ab", "c", "abc")]
    [InlineData("[^A-Za-z0-9]", "ab", "<", "ab")]
    [InlineData("\\s", "a", " b", "ab")]
    public void TypingWhatThePatternMatchesLeavesTheFieldWithoutIt(string pattern, string before, string typed, string after)
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var holder = new SceneObject("Field", typeof(RectTransform));
        holder.transform.SetParent(canvas.transform, false);
        var field = holder.AddComponent<InputField>();
        var format = ConfigAsset.Create<StringVariable>();
        format.m_Value = pattern;
        holder.AddComponent<InputFieldRegex>().Set("m_RegexFormat", format);
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        m_Host.Step();
        field.text = before;
        // Drops the notification for the starting text, so that the last change can only stem from
        // the typing below.
        changes.Clear();

        // For "ab" and "<" the field is given "ab<", the pattern matches the "<", and "ab"
        // remains.
        field.text = before + typed;

        Assert.Equal(after, field.text);
        // Listeners may hear the unfiltered text first; the rule is that the last value they are
        // told equals the filtered one.
        Assert.Equal(after, changes.Last());
    }

    [Fact]
    public void ABrokenPatternIsLoggedAndTheFieldKeepsWhatIsTyped()
    {
        var holder = new SceneObject("Field", typeof(RectTransform));
        var field = holder.AddComponent<InputField>();
        var format = ConfigAsset.Create<StringVariable>();
        // The bracket is never closed, so this is not a valid regular expression. The log is
        // captured before the component is added, so an error counts whether it is logged at start
        // or while typing, and exactly one is expected.
        format.m_Value = "[unclosed";
        using var log = Log.Capture();
        holder.AddComponent<InputFieldRegex>().Set("m_RegexFormat", format);
        m_Host.Step();

        field.text = "a[b";

        Assert.Equal("a[b", field.text);
        Assert.Single(log.Errors);
    }
}
