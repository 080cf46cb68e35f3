using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>How a desktop in a process of its own ended and what it wrote.</summary>
internal readonly record struct DesktopRun(int ExitCode, string Output, string Errors);

/// <summary>
/// The desktop in a process of its own (its backend worker and window must not outlive a test in this one). Both of its
/// streams are read from the start, so that neither pipe fills and stalls the child; one that does not end in time is
/// killed with its children and fails the test.
/// </summary>
internal sealed class DesktopProcess : IDisposable
{
    public const int DefaultTimeoutMs = 120_000;

    private readonly Process m_Process;
    private readonly Task<string> m_Output;
    private readonly Task<string> m_Errors;

    private DesktopProcess(Process process)
    {
        m_Process = process;
        m_Output = process.StandardOutput.ReadToEndAsync();
        m_Errors = process.StandardError.ReadToEndAsync();
    }

    /// <summary>Starts the desktop; an <paramref name="environment"/> entry without a value is taken out of the child's.</summary>
    public static DesktopProcess Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        foreach (var arg in arguments)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return new DesktopProcess(Process.Start(start) ?? throw new InvalidOperationException("the desktop did not start"));
    }

    /// <summary>Starts the desktop and waits for its end.</summary>
    public static DesktopRun Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null, int timeoutMs = DefaultTimeoutMs)
    {
        using var process = Start(arguments, environment);
        return process.WaitForEnd(timeoutMs);
    }

    /// <summary>The environment of a desktop on a data folder of its own, whose fresh account shows no offers.</summary>
    public static Dictionary<string, string?> OwnData(string data) => new()
    {
        ["XDG_DATA_HOME"] = data,
        // the fresh account's first offer would open its popup over the menu
        [Engine.Content.ContentRoot.EnvironmentVariable] = UI.OffersOff.ContentWithout(data),
    };

    /// <summary>Waits up to <paramref name="timeoutMs"/> from now for the end of the process and of both its streams.</summary>
    public DesktopRun WaitForEnd(int timeoutMs = DefaultTimeoutMs, string notEnded = "the desktop did not end")
    {
        if (!Task.WaitAll([m_Process.WaitForExitAsync(), m_Output, m_Errors], timeoutMs))
        {
            Kill();
            Assert.Fail(notEnded);
        }
        return new DesktopRun(m_Process.ExitCode, m_Output.Result, m_Errors.Result);
    }

    private void Kill()
    {
        try
        {
            m_Process.Kill(entireProcessTree: true);
            m_Process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // it ended meanwhile
        }
    }

    /// <summary>A desktop a failed test left running goes with it.</summary>
    public void Dispose()
    {
        if (!m_Process.HasExited)
            Kill();
        m_Process.Dispose();
    }
}
