using System.Globalization;
using System.Text.Json;
using Quartet.Platform.Logging;
using Quartet.Platform.Services;
using Quartet.Platform.Storage;

namespace Quartet.Services;

/// <summary>
/// The desktop has no phone store: purchases are refused as "not ready" unless the local sandbox is
/// switched on in the settings, and then complete at once without payment. Every completed purchase
/// is appended to a log in the data folder.
/// </summary>
public sealed class SandboxStore(ISettingsStore store, ILog log, string? purchaseLogPath) : IStoreService
{
    /// <summary>The setting that switches the sandbox on, with the value "on".</summary>
    public const string SettingKey = "storeSandbox";

    public bool IsReady => store.GetString(SettingKey) == "on";

    public void Purchase(string productName, Action<string> completed)
    {
        if (!IsReady)
        {
            log.Warn($"store is not ready; {productName} was not bought");
            return;
        }

        Record(productName);
        completed(productName);
    }

    private void Record(string productName)
    {
        log.Info($"sandbox purchase: {productName}");
        if (purchaseLogPath is null)
        {
            return;
        }

        string line = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["product"] = productName,
            ["store"] = "sandbox",
        });
        try
        {
            File.AppendAllText(purchaseLogPath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not log the purchase of {productName}: {e.Message}");
        }
    }
}
