namespace Pitlane.Game.Platform;

using System.Diagnostics;
using Pitlane.Engine.Diagnostics;

/// <summary>
/// Opens web links with the desktop's own opener, never through a shell. Anything that is not an
/// absolute http or https address is refused with a log line.
/// </summary>
public static class LinkOpener
{
    /// <summary>Starts the opener process; tests replace it so nothing is spawned.</summary>
    public static Action<ProcessStartInfo> start = DefaultStart;

    public static bool Open(string link)
    {
        if (!IsWebLink(link, out var uri))
        {
            Log.Info("Refused to open link: " + (link ?? "(none)"));
            return false;
        }
        var info = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            start(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info("Could not open link " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    public static bool IsWebLink(string link, out Uri uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(link)) return false;
        if (!Uri.TryCreate(link.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsMacOS()) return "open";
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        return "xdg-open";
    }

    private static void DefaultStart(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
    }
}
