using System.Diagnostics;
using Ringway.Engine;
using Ringway.Packages.Ads;

namespace Ringway;

/// <summary>
/// Opens the game's outside links (rate, more games, privacy) in the player's browser. Only absolute http
/// and https addresses are opened; anything else (file:, javascript:, a relative path) is refused with a
/// warning. The opener is started directly, never through a shell, with the address as its one argument,
/// so nothing in an address can run as a command.
/// </summary>
public sealed class SystemBrowser(DebugLog log) : IUrlOpener
{
    public void Open(string url)
    {
        var start = StartInfoFor(url, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        if (start is null)
        {
            log.Warning($"link not opened: \"{url}\" is not an absolute http or https address");
            return;
        }
        try
        {
            using var p = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"link not opened: {start.ArgumentList[^1]}: {start.FileName} could not be started ({e.Message})");
        }
    }

    /// <summary>
    /// How the link would be opened, or null when it is refused. The address handed on is the parsed,
    /// escaped form (no spaces or quotes survive parsing), always as the last argument.
    /// </summary>
    internal static ProcessStartInfo? StartInfoFor(string? url, bool windows, bool mac)
    {
        if (!WebAddress.IsHttp(url, out var uri)) return null;
        var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (windows)
        {
            psi.FileName = "rundll32.exe";
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else psi.FileName = mac ? "open" : "xdg-open";
        psi.ArgumentList.Add(uri!.AbsoluteUri);
        return psi;
    }
}
