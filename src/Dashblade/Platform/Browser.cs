using System.Diagnostics;
using Dashblade.Engine.Core;

namespace Dashblade.Desktop.Platform;

/// <summary>Opens a web address in the system's browser. Only http and https addresses are opened, and the
/// address is passed as one argument (never through a shell), so a link can't run a command.</summary>
public static class Browser
{
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Write("Not opening a link that is not a web address: " + url);
            return;
        }
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Write("Could not open the browser for " + uri.AbsoluteUri + ": " + e.Message);
        }
    }
}
