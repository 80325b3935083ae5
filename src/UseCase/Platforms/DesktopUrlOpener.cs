/*
 * Hands a web link to the system's opener: Open checks the text with IsOpenable, picks the program
 * with OpenerProgram and passes both to the injected start action. A refused link or a failed
 * start is logged and answered with false.
 */
using System.ComponentModel;
using System.Diagnostics;
using Game.Application;

namespace Zerin.Platforms.Desktop;

/// <summary>
/// Opens links with the system's own opener (xdg-open, open or explorer), started directly with the link as
/// its one argument, so no shell ever reads the text.
/// </summary>
public sealed class UrlOpener(Action<ProcessStartInfo> start) : IUrlOpener
{
    public UrlOpener()
        : this(static info => Process.Start(info)?.Dispose())
    {
    }

    /// <summary>
    /// Null, relative text and schemes such as file or mailto give false; address is non-null
    /// exactly when the result is true, so Open may use it with "!".
    /// </summary>
    public static bool IsOpenable(string? url, out Uri? address)
    {
        address = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            return false;
        }

        address = parsed;
        return true;
    }

    public static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string url)
    {
        if (!IsOpenable(url, out var address))
        {
            Logger.Warning("only http and https links are opened: " + url);
            return false;
        }

        var info = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false };
        info.ArgumentList.Add(address!.AbsoluteUri);
        try
        {
            start(info);
            // True means only that start did not throw; the opener's exit code is not read.
            return true;
        }
        catch (Exception exception) when (exception is Win32Exception or InvalidOperationException)
        {
            Logger.Error("could not open " + address.AbsoluteUri + ": " + exception.Message);
            return false;
        }
    }
}
