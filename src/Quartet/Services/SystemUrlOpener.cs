/*
 * Checks that an address is absolute http or https, then starts the platform's own opener program
 * with it. A refused address or a caught start error is logged and gives false, so the caller can
 * tell the player.
 */
using System.Diagnostics;
using Quartet.Platform.Logging;

namespace Quartet.Services;

/// <summary>Hands http(s) addresses to the desktop's opener as one argument, never through a shell.</summary>
public sealed class SystemUrlOpener(ILog log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Warn($"refused to open a non-web address: {url}");
            return false;
        }

        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // AbsoluteUri is the parsed and escaped form: a space in the address arrives as %20.
            start.ArgumentList.Add(uri.AbsoluteUri);
            using Process? p = Process.Start(start);
            // True means only that the opener started; its exit code is not awaited.
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
