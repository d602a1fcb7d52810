using Quartet.Platform.Storage;

namespace Quartet.Services.ScoreBoard;

/// <summary>Where the board is and the key it shares with the app, both kept in the settings store.</summary>
public static class ScoreBoardSettings
{
    public const string AddressKey = "scoreBoardAddress";
    public const string SecretKeyKey = "scoreBoardKey";
    public const string PlayerIdKey = "scoreBoardPlayerId";
    public const string NameKey = "scoreBoardName";
    public const string EmailKey = "scoreBoardEmail";

    public const string DefaultAddress = "http://127.0.0.1:5080/";

    /// <summary>The key the board knows too; a self-hosted board sets its own on both sides.</summary>
    public const string DefaultSecretKey = "hazelDrumOx";

    public const string PostPath = "scores/post?";
    public const string ListPath = "scores/list?";
    public const string TopPath = "scores/top?";

    /// <summary>The stored board address with a closing "/", or the default when none is stored.</summary>
    public static string Address(ISettingsStore store)
    {
        string address = store.GetString(AddressKey).Trim();
        if (address.Length == 0)
        {
            return DefaultAddress;
        }

        return address.EndsWith('/') ? address : address + "/";
    }

    public static string SecretKey(ISettingsStore store)
    {
        string key = store.GetString(SecretKeyKey);
        return key.Length == 0 ? DefaultSecretKey : key;
    }

    /// <summary>Whether the address is an absolute http or https address.</summary>
    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>This player's id on the board: made once at random and kept.</summary>
    public static string PlayerId(ISettingsStore store)
    {
        string id = store.GetString(PlayerIdKey);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            store.SetString(PlayerIdKey, id);
        }

        return id;
    }
}
