using System.Diagnostics;
using System.Text;

namespace Platform.Intents;

/// <summary>
/// Desktop launcher: a send-to intent with a mailto: URI becomes a mailto: link opened with the system's
/// opener. The link is one process argument (no shell), and every part of it is percent-encoded. A view intent
/// opens a web or store link the same way; other schemes (files, programs) are refused.
/// </summary>
public sealed class SystemIntentLauncher : IIntentLauncher
{
    private readonly Func<ProcessStartInfo, Process?> m_Start;

    public SystemIntentLauncher() : this(Process.Start)
    {
    }

    public SystemIntentLauncher(Func<ProcessStartInfo, Process?> start)
    {
        m_Start = start;
    }

    private static readonly string[] s_ViewSchemes = { "http", "https", "market" };

    public void Launch(IntentRequest request)
    {
        if (request.Action == Intent.ACTION_VIEW)
        {
            View(request);
            return;
        }
        if (request.Action != Intent.ACTION_SENDTO || request.Data == null
            || !request.Data.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            throw new IntentLaunchException($"SystemIntentLauncher::Launch unsupported intent {request.Action} {request.Data}");
        }

        var info = new ProcessStartInfo(OpenerFileName()) { UseShellExecute = false };
        info.ArgumentList.Add(BuildMailtoUri(request));
        using var process = m_Start(info);
    }

    private void View(IntentRequest request)
    {
        if (!Uri.TryCreate(request.Data, UriKind.Absolute, out var uri) || !s_ViewSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            throw new IntentLaunchException($"SystemIntentLauncher::Launch refused link {request.Data}");
        }
        var info = new ProcessStartInfo(OpenerFileName()) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        using var process = m_Start(info);
    }

    /// <summary>mailto:to@host?subject=...&amp;body=... per RFC 6068, line breaks as CRLF.</summary>
    public static string BuildMailtoUri(IntentRequest request)
    {
        var uri = new StringBuilder("mailto:");
        for (int i = 0; i < request.Addresses.Count; i++)
        {
            if (i > 0)
            {
                uri.Append(',');
            }
            uri.Append(Uri.EscapeDataString(request.Addresses[i]).Replace("%40", "@"));
        }
        char joiner = '?';
        if (!string.IsNullOrEmpty(request.Subject))
        {
            uri.Append(joiner).Append("subject=").Append(Encode(request.Subject));
            joiner = '&';
        }
        if (!string.IsNullOrEmpty(request.Text))
        {
            uri.Append(joiner).Append("body=").Append(Encode(request.Text));
        }
        return uri.ToString();
    }

    private static string Encode(string text) =>
        Uri.EscapeDataString(text.Replace("\r\n", "\n").Replace('\r', '\n').Replace("\n", "\r\n"));

    private static string OpenerFileName()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }
        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }
}
