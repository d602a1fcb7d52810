/*
 * Resolves the addresses behind the link buttons. Each property goes through Read, which trims the
 * stored setting and falls back to the built-in default when it is empty or fails IsWebAddress.
 * Nothing is cached, so a changed setting counts from the next read.
 */
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Services;

/// <summary>The web addresses the link buttons open: settings with defaults, web addresses only.</summary>
public sealed class ServiceLinks(ISettingsStore store, ILog log)
{
    public const string MoreGamesKey = "moreGamesUrl";
    public const string RateKey = "rateUrl";
    public const string SocialKey = "socialPageUrl";
    public const string AppPageKey = "appPageUrl";

    public const string DefaultMoreGames = "https://example.com/quartet/more-games";
    public const string DefaultRate = "https://example.com/quartet/rate";
    public const string DefaultSocial = "https://example.com/quartet/community";
    public const string DefaultAppPage = "https://example.com/quartet";

    public string MoreGames => Read(MoreGamesKey, DefaultMoreGames);

    public string Rate => Read(RateKey, DefaultRate);

    public string Social => Read(SocialKey, DefaultSocial);

    public string AppPage => Read(AppPageKey, DefaultAppPage);

    /// <summary>
    /// The scheme test is needed because an absolute address can also be ftp: or file:, and those
    /// must not reach the opener.
    /// </summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.Host.Length > 0;

    private string Read(string key, string fallback)
    {
        string value = store.GetString(key).Trim();
        if (value.Length == 0)
        {
            return fallback;
        }

        if (!IsWebAddress(value))
        {
            // A bad value stays in the store, so this warning repeats at each read until the
            // setting is changed.
            log.Warn($"the setting \"{key}\" is not an http(s) address; {fallback} is used");
            return fallback;
        }

        return value;
    }
}
