using Kerbside.Engine;

namespace com.brindlecove.UI;

/// <summary>Opens a web address outside the game (a store page). Only absolute http and https addresses are taken.</summary>
public interface IUrlOpener
{
    /// <summary>Answers whether the address was taken (opened, or handed on).</summary>
    bool Open(string url);
}

/// <summary>
/// The opener of this build: it checks the address and writes it to the log, and opens nothing (there is no store to
/// send the player to, and a headless run has no browser). Anything but an absolute http or https address is refused.
/// </summary>
public sealed class LoggingUrlOpener(Log log) : IUrlOpener
{
    private readonly Log _log = log ?? throw new ArgumentNullException(nameof(log));

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            _log.Error($"Address '{url}' was not opened: only absolute http and https addresses are");
            return false;
        }
        _log.Info($"Store page: {url} (opening addresses is off in this build)");
        return true;
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
