using System.Numerics;
using Engine;

namespace Desktop.Tests.UI;

/// <summary>
/// What the live match window tests share: the real pointer clicking the menu's Play, a drag across the match in moves
/// the window sees one by one, and the run of the desktop with its closing checks.
/// </summary>
internal sealed class LiveMatch
{
    private (int X, int Y) m_Target;
    private bool m_Aiming;
    private bool m_Pressed;

    public PointerHelper? pointer { get; private set; }

    /// <summary>The moves of the current or last drag.</summary>
    public int moves { get; private set; }

    /// <summary>Called first in every frame: finds the desktop's window once it is there.</summary>
    public void Frame() => pointer ??= PointerHelper.TryFind();

    /// <summary>Whether the window has seen the pointer where it was last moved.</summary>
    public bool seen => Raylib_cs.Raylib.GetMousePosition() == new Vector2(m_Target.X, m_Target.Y);

    public void MoveTo((int X, int Y) at)
    {
        m_Target = at;
        pointer!.Move(at.X, at.Y);
    }

    /// <summary>One frame towards the click on the menu's Play (see <see cref="Click"/>).</summary>
    public bool ClickPlay() => Click(static () => MatchFromMenuTests.Centre("Play"));

    /// <summary>
    /// One frame towards a click on what <paramref name="where"/> finds: the pointer goes there first, so that the press
    /// lands where the window already saw it arrive. True on the frame it clicked.
    /// </summary>
    public bool Click(Func<(int X, int Y)?> where)
    {
        if (pointer == null)
            return false;
        if (!m_Aiming)
        {
            if (where() is not { } at)
                return false;
            MoveTo(at);
            m_Aiming = true;
            return false;
        }
        if (!seen)
            return false;
        pointer.Click(m_Target.X, m_Target.Y);
        m_Aiming = false;
        return true;
    }

    /// <summary>
    /// One frame of a rightward drag from where the pointer was moved: the press once the window saw it there, then one
    /// move of <paramref name="pixels"/> a frame, each seen before the next, and the release after <paramref name="steps"/>.
    /// True on the frame it released.
    /// </summary>
    public bool Drag(int steps, int pixels)
    {
        if (!seen)
            return false;
        if (!m_Pressed)
        {
            pointer!.Press();
            m_Pressed = true;
            moves = 0;
            return false;
        }
        if (moves == steps)
        {
            pointer!.Release();
            m_Pressed = false;
            return true;
        }
        moves++;
        MoveTo((m_Target.X + pixels, m_Target.Y));
        return false;
    }

    /// <summary>
    /// Runs the desktop with <paramref name="args"/>: it must end cleanly with <paramref name="reached"/> true, or the
    /// failure says <paramref name="where"/> it stopped, the window, and the run's warnings (or the lines <paramref name="shown"/> picks).
    /// </summary>
    public void Run(string[] args, Func<bool> reached, Func<string> where, Func<LogLine, bool>? shown = null)
    {
        using var log = Log.Capture();
        int rc = Program.Main(args);
        Assert.Equal(0, rc);
        Assert.True(reached(), $"{where()} (window {pointer?.Window ?? "not found: " + PointerHelper.Describe()}); "
            + string.Join(" | ", log.Lines.Where(shown ?? (static l => l.level >= LogLevel.Warning)).Take(30).Select(l => l.message)));
    }

    /// <summary>The lines of a run worth showing when the way into the match stops: warnings, and what the match and scene steps said.</summary>
    public static bool MatchAndSceneLines(LogLine line) =>
        line.level >= LogLevel.Warning || line.message.Contains("atch", StringComparison.Ordinal) || line.message.Contains("cene", StringComparison.Ordinal);
}
