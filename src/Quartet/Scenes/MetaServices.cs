using Quartet.Platform;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.Services;
using Quartet.Platform.UI;
using Quartet.Services;

namespace Quartet.Scenes;

/// <summary>Sets up the desktop stand-ins of the phone services and the objects that outlive scenes.</summary>
public static class MetaServices
{
    public const string KeptObjectName = "AchievementUnlocker";
    public const string PurchaseLogName = "purchases.jsonl";

    /// <summary>The app's own choices: the purchase log in the data folder, and no browser when a test asks for a record of the links.</summary>
    public static void UseDesktop(Engine engine, string? dataFolder)
    {
        engine.Services.Set<IStoreService>(new SandboxStore(engine.Store, engine.Log, dataFolder is null ? null : Path.Combine(dataFolder, PurchaseLogName)));
        if (Environment.GetEnvironmentVariable(FileRecordingUrlOpener.EnvironmentVariable) is { Length: > 0 } record)
        {
            engine.Services.Set<IUrlOpener>(new FileRecordingUrlOpener(record));
            engine.Log.Info("links are recorded, not opened");
        }
    }

    /// <summary>Sets every service a host has not set already.</summary>
    public static void Register(Engine engine)
    {
        var s = engine.Services;
        Toasts toasts = Ensure(s, () => new Toasts());
        Ensure(s, () => new Overlays());
        GemWallet wallet = Ensure(s, () => new GemWallet(engine.Store, engine.Log));
        Ensure<IGameServices>(s, () => new DesktopGameServices(engine, toasts));
        IStoreService store = Ensure<IStoreService>(s, () => new SandboxStore(engine.Store, engine.Log, null));
        IAlerts alerts = Ensure<IAlerts>(s, () => new DialogAlerts(engine));
        IRewardedAdvert advert = Ensure<IRewardedAdvert>(s, () => new CountdownAdvert(engine));
        IClipboard clipboard = Ensure<IClipboard>(s, () => new XclipClipboard(engine.Log));
        Ensure<ISharing>(s, () => new ClipboardSharing(clipboard, toasts));
        Ensure(s, () => new ServiceLinks(engine.Store, engine.Log));
        Ensure(s, () => new GemPurchases(store, wallet, alerts, GemPack.All));
        Ensure(s, () => new GemAdverts(advert, wallet));
        Ensure(s, () => new BoosterShop(engine.Store, wallet));
        Ensure(s, () => new LocalBests(engine));
    }

    /// <summary>The achievement unlocker and the notice strip, made once and kept across scene loads.</summary>
    public static void AddKeptObjects(Scene scene)
    {
        // Survivors are already in the new scene while it is built; tests run engines side by side,
        // so the scene is asked rather than the static instance.
        if (scene.FindIncludingInactive(KeptObjectName) is { IsDestroyed: false })
        {
            return;
        }

        SceneObject kept = scene.Create(KeptObjectName);

        // The list is given before the unlocker is enabled, as its enabling orders it.
        kept.AddComponent<AchievementUnlocker>(u => u.achievements = AchievementTable.SceneList());

        UiPanel panel = UiKit.Panel(scene, "Toast", kept, new RectF(30, 14, UiKit.Width - 60, 64), "panel", 24, new Rgba(30, 26, 70, 240));
        panel.Layer = 50;
        UiLabel text = UiKit.Label(scene, "ToastText", panel.SceneObject, new RectF(16, 14, UiKit.Width - 92, 36), "", 24, UiKit.Gold, bold: true);
        ToastView view = kept.AddComponent<ToastView>();
        view.panel = panel;
        view.text = text;
        panel.SceneObject.SetActive(false);
    }

    private static T Ensure<T>(Platform.Hosting.ServiceRegistry s, Func<T> make)
        where T : class
    {
        if (s.Get<T>() is { } existing)
        {
            return existing;
        }

        T made = make();
        s.Set(made);
        return made;
    }
}
