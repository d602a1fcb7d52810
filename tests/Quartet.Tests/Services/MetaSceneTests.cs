/*
 * Plays the shared services (achievements, toasts, gem shop, adverts, sharing, links and
 * leaderboards) through scenes on a headless host, mostly by clicking objects by name. Host builds
 * a host for one scene, while the pipe and hex tests start from their game harness. What happened
 * is read from label texts, the settings store and recording services. Time passes only as a test
 * steps or runs the host, so toasts and countdowns can be checked to a fraction of a second.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;
using Quartet.Platform.Logging;
using Quartet.Platform.Resources;
using Quartet.Platform.Services;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;
using Quartet.Scenes;
using Quartet.Services;
using Quartet.Tests.Pipes;

namespace Quartet.Tests.Services;

/// <summary>The meta services on the headless host, pressed through the real buttons.</summary>
[Collection(PipeSceneCollection.Name)]
public class MetaSceneTests
{
    // A 2×2 map one slide from a complete path.
    private static MemoryResources Maps() => new MemoryResources()
        .Add("Maps/map1", "1,0,\n4,6,")
        .Add("Maps/map2", "1,0,\n4,6,");

    /// <summary>
    /// The callback runs before the scenes are registered and the first one loaded, so that
    /// services and settings it puts in place are there when the scene is built.
    /// </summary>
    private static HeadlessHost Host(Action<HeadlessHost>? before = null, string scene = QuartetScenes.MainMenu)
    {
        var host = new HeadlessHost(resources: Maps());
        before?.Invoke(host);
        QuartetScenes.Register(host.Engine);
        host.Load(scene);
        return host;
    }

    /// <summary>
    /// Ends back at the level list, so a test can call it again on the same game.
    /// </summary>
    private static void WinLevel(PipeGameHarness game, int level)
    {
        game.OpenLevel(level);
        game.WaitForPlay();
        game.Slide(0, 1, 1, 1);
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 3f), "no win");
        game.Host.Click("WinContinue");
        Assert.True(game.Host.RunUntil(() => game.IsActive("LevelList"), 3f));
    }

    /// <summary>
    /// A missing object or label fails with its name in the message instead of a bare null
    /// reference.
    /// </summary>
    private static string Text(HeadlessHost host, string name) =>
        host.Scene.Find(name)?.GetComponent<UiLabel>()?.Text ?? throw new InvalidOperationException(name + " is not shown");

    [Fact]
    public void A_pipe_win_past_a_threshold_unlocks_its_achievement_once_with_one_notice_also_after_a_restart()
    {
        var store = new MemorySettingsStore();
        // Close enough below 50000 for one win to cross it, and far enough below 100000 that the
        // second win crosses nothing new.
        store.SetString("score", "49000");
        var game = new PipeGameHarness(Maps(), store);
        WinLevel(game, 1);

        Toasts toasts = game.Host.Engine.Services.Get<Toasts>()!;
        Assert.Equal(["Achievement unlocked: 50000 SCORE"], toasts.Posted);
        Assert.True(store.GetString(DesktopGameServices.KeyOf("50000 SCORE")).Length > 0);
        var view = game.Host.Scene.Find(MetaServices.KeptObjectName)!.GetComponent<ToastView>()!;
        Assert.Equal("Achievement unlocked: 50000 SCORE", Text(game.Host, "ToastText"));
        // Just past the showing time, the notice must be gone both from the view and from the
        // scene.
        game.Host.RunFor(ToastView.ShowSeconds + 0.1f);
        Assert.Null(view.Showing);
        Assert.Null(game.Host.Scene.Find("Toast"));

        WinLevel(game, 2);
        Assert.Single(toasts.Posted);

        // A new harness over the same store acts as a restart: the toast list is new, but the
        // stored unlock keeps the notice from coming again.
        var again = new PipeGameHarness(Maps(), store);
        WinLevel(again, 2);
        Assert.Empty(again.Host.Engine.Services.Get<Toasts>()!.Posted);
        // The object that carries the services must be there once, though the game has been
        // through several screens.
        Assert.Single(again.Host.Scene.Objects, o => o.Name == MetaServices.KeptObjectName);
    }

    [Fact]
    public void The_achievements_screen_from_the_menu_lists_the_unlocked_one_first_with_its_date()
    {
        HeadlessHost host = Host(h =>
        {
            h.Store.SetString("score", "51000");
            // The unlock is stored as its time in text under the achievement's key, and the row
            // below shows that time as a date.
            h.Store.SetString(DesktopGameServices.KeyOf("50000 SCORE"), "2026-12-20T10:00:00.0000000Z");
        });
        host.Click("AchievementsButton");
        host.Step();
        Assert.Equal(AchievementsScene.Name, host.Scene.Name);
        Assert.Equal("1 of 108 unlocked", Text(host, "Summary"));
        Assert.StartsWith("Next: 100000 SCORE", Text(host, "NextScore"), StringComparison.Ordinal);
        var rows = host.Scene.Find("AchievementList")!.Transform.Children.Select(c => c.SceneObject.GetComponent<UiPanel>()!.EffectiveId).ToList();
        Assert.Equal(108, rows.Count);
        // The unlocked row comes first although lower thresholds exist, so the list is not in
        // plain threshold order.
        Assert.Equal("50000 SCORE", rows[0]);
        Assert.Equal("Unlocked 20 Dec 2026", host.Scene.Find("Row0")!.Transform.Children[2].SceneObject.GetComponent<UiLabel>()!.Text);
        host.PressKey(Key.Escape);
        Assert.Equal(QuartetScenes.MainMenu, host.Scene.Name);

        host.Click("LeaderboardsButton");
        host.Step();
        Assert.Equal(LeaderboardsScene.Name, host.Scene.Name);
        Assert.NotNull(host.Scene.Find("OpenOnlineBoard"));
    }

    [Fact]
    public void The_scrolling_achievements_scene_moves_its_list_every_frame_back_and_forth_within_its_span()
    {
        HeadlessHost host = Host(scene: AchievementsScene.ScrollingName);
        UiScrollView list = host.Scene.Find("AchievementList")!.GetComponent<UiScrollView>()!;
        // The turning point is read from the scroller, so the test does not depend on how long the
        // list is.
        float span = host.Scene.Find("Scroller")!.GetComponent<AchievementsScroller>()!.span;
        var seen = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            seen.Add(list.ScrollY);
        }

        // Each position is compared with the next one, so even at a turn the list may not rest for
        // a frame.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.Equal(0f, seen.Min());
        // The comparison is exact: at its ends the movement must land on 0 and on the span
        // themselves, neither short of them nor past them, and 200 frames must be enough to reach
        // both.
        Assert.Equal(span, seen.Max());
    }

    [Fact]
    public void The_best_pipe_score_is_kept_for_the_leaderboards()
    {
        var store = new MemorySettingsStore();
        store.SetString("score", "1000");
        var game = new PipeGameHarness(Maps(), store);
        WinLevel(game, 1);
        int best = int.Parse(store.GetString("score"), System.Globalization.CultureInfo.InvariantCulture);
        // The current score is lowered to 5, so the leaderboard can show the right number only if
        // it reads the kept best.
        store.SetString("score", "5");
        game.Host.Engine.LoadSceneNow(LeaderboardsScene.Name);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.Scene.Find("BestGame1")!.Transform.Children[1].SceneObject.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void With_the_sandbox_on_a_pack_bought_in_the_pipe_bar_credits_the_gems_shown_in_the_bar()
    {
        var store = new MemorySettingsStore();
        store.SetString(SandboxStore.SettingKey, "on");
        var game = new PipeGameHarness(Maps(), store);
        game.OpenLevel(1);
        game.WaitForPlay();
        Assert.Equal("0", Text(game.Host, "GemCount"));
        game.Host.Click("BuyButton");
        game.Host.Click("BuyGEMS800");
        game.Host.Click("BuyGEMS50");
        // 800 and 50 make 850. The panel's total must follow while the shop is open, and the bar
        // must show the same once it is closed.
        Assert.Equal(850, store.GetInt(GemWallet.Key));
        Assert.Equal("850", Text(game.Host, "GemTotal"));
        game.Host.Click("CloseBuy");
        Assert.Equal("850", Text(game.Host, "GemCount"));
        Assert.True(game.Board.IsPlaying);
    }

    [Fact]
    public void With_the_sandbox_off_a_pack_shows_the_unavailable_alert_and_credits_nothing()
    {
        // No store is passed, so the sandbox setting is absent and the store is not ready.
        var game = new PipeGameHarness(Maps());
        game.OpenLevel(1);
        game.WaitForPlay();
        game.Host.Click("BuyButton");
        game.Host.Click("BuyGEMS100");
        Assert.Equal("Service Unavailable", Text(game.Host, "AlertTitle"));
        Assert.Equal("Please check your internet connection.", Text(game.Host, "AlertMessage"));
        Assert.Equal(0, game.Host.Store.GetInt(GemWallet.Key));
        // Closing the alert must leave the shop beneath it open.
        game.Host.Click("AlertOk");
        Assert.Null(game.Host.Scene.Find("AlertPanel"));
        Assert.NotNull(game.Host.Scene.Find("BuyPanel"));

        // The back key closes the alert, then the shop, and play goes on.
        game.Host.Click("BuyGEMS100");
        game.Host.PressKey(Key.Escape);
        Assert.Null(game.Host.Scene.Find("AlertPanel"));
        Assert.NotNull(game.Host.Scene.Find("BuyPanel"));
        game.Host.PressKey(Key.Escape);
        Assert.Null(game.Host.Scene.Find("BuyPanel"));
        // The key presses were used up by the two panels, so neither of them opened the pause
        // panel.
        Assert.Null(game.Host.Scene.Find("PausePanel"));
        Assert.True(game.Board.IsPlaying);
    }

    [Fact]
    public void A_purchase_that_completes_after_its_scene_is_gone_credits_once_and_touches_nothing_destroyed()
    {
        var game = new PipeGameHarness(Maps());
        var late = new GemTests.LateStore();
        var services = game.Host.Engine.Services;
        // Only the store behind the purchases is replaced. The wallet and alerts stay the game's
        // own, so a late credit reaches the same gems.
        services.Set(new GemPurchases(late, services.Get<GemWallet>()!, services.Get<IAlerts>()!, GemPack.All));
        game.OpenLevel(1);
        game.WaitForPlay();
        game.Host.Click("BuyButton");
        game.Host.Click("BuyGEMS250");
        // The label is held on to before its scene goes, so that a write to it after the change of
        // scene can be noticed.
        UiLabel oldCounter = game.Host.Scene.Find("GemCount")!.GetComponent<UiLabel>()!;

        game.Host.Engine.LoadSceneNow(QuartetScenes.MainMenu);
        game.Host.Step();
        var (_, completed) = Assert.Single(late.Pending);
        // Completed twice after the scene is gone: the wallet gains 250 and not 500, the old label
        // still reads 0, and no error is logged.
        completed("GEMS 250");
        completed("GEMS 250");
        game.Host.Step();

        Assert.Equal(250, game.Host.Store.GetInt(GemWallet.Key));
        Assert.Equal("0", oldCounter.Text);
        Assert.DoesNotContain(game.Host.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_advert_counts_down_and_credits_only_when_watched_to_the_end_and_cannot_be_opened_twice()
    {
        HeadlessHost host = Host(scene: ExtrasScene.Name);
        host.Store.SetInt(GemWallet.Key, 40);
        host.Click("WatchAdvertExtras");
        Assert.Equal("5", Text(host, "AdvertCount"));
        host.RunFor(2.5f);
        // After 2.5 of the 5 seconds 2.5 remain, and the count shows this rounded up as 3.
        Assert.Equal("3", Text(host, "AdvertCount"));
        host.Click("AdvertClose");
        Assert.Null(host.Scene.Find("AdvertPanel"));
        host.Click("WatchAdvertExtras");
        host.PressKey(Key.Escape);
        Assert.Null(host.Scene.Find("AdvertPanel"));
        Assert.Equal(ExtrasScene.Name, host.Scene.Name);
        // The advert was left once by its button and once by the back key. Five more seconds would
        // let a countdown that was still running pay out, so 40 gems show that both had stopped.
        host.RunFor(5f);
        Assert.Equal(40, host.Store.GetInt(GemWallet.Key));

        host.Click("WatchAdvertExtras");
        // Asks again while the advert is open; the request must not build a second panel.
        host.Engine.Services.Get<GemAdverts>()!.ShowRewardedAdToEarnCoins();
        host.Step();
        Assert.Single(host.Scene.Objects, o => o.Name == "AdvertPanel");
        // Together with the step above this is still short of 5 seconds, so nothing is paid. The
        // next 0.6 seconds pass the end, and 40 becomes 140.
        host.RunFor(4.5f);
        Assert.Equal(40, host.Store.GetInt(GemWallet.Key));
        host.RunFor(0.6f);
        Assert.Null(host.Scene.Find("AdvertPanel"));
        Assert.Equal(140, host.Store.GetInt(GemWallet.Key));
        Assert.Equal("140", Text(host, "GemCount"));

        // Left with its scene, it pays nothing, and a new one can be shown later.
        host.Click("WatchAdvertExtras");
        host.Engine.LoadSceneNow(QuartetScenes.MainMenu);
        // Longer than the whole countdown, so an advert that had outlived its scene would have
        // paid by now.
        host.RunFor(6f);
        Assert.Equal(140, host.Store.GetInt(GemWallet.Key));
        Assert.True(host.Engine.Services.Get<GemAdverts>()!.IsReady);
    }

    [Fact]
    public void Both_shares_copy_to_the_clipboard_with_the_same_subject_and_say_so()
    {
        var clipboard = new RecordingClipboard();
        // The recording clipboard is set before the scene loads, so the share buttons write to it
        // and not to the system's clipboard.
        HeadlessHost host = Host(h => h.Engine.Services.Set<IClipboard>(clipboard), ExtrasScene.Name);
        ServicesTestScript actions = host.Scene.Find("ExtrasRoot")!.GetComponent<ServicesTestScript>()!;
        Toasts toasts = host.Engine.Services.Get<Toasts>()!;

        host.Click("ShareText");
        Assert.Equal(actions.SampleText, clipboard.Text);
        host.Click("ShareURL");
        Assert.Equal(ServiceLinks.DefaultAppPage, clipboard.Text);
        // The copied contents differ, but the notice names the subject, so the same line is posted
        // twice.
        Assert.Equal(["Play This Game: copied to the clipboard", "Play This Game: copied to the clipboard"], toasts.Posted);
        host.Step();
        Assert.Equal("Play This Game: copied to the clipboard", Text(host, "ToastText"));
    }

    [Fact]
    public void Link_buttons_open_the_configured_web_address_and_refuse_any_other_kind()
    {
        var opener = new RecordingUrlOpener();
        HeadlessHost host = Host(h =>
        {
            h.Engine.Services.Set<IUrlOpener>(opener);
            h.Store.SetString(ServiceLinks.RateKey, "https://rate.example.org/quartet");
            // A file address is not a web address, so it must not be opened: the default is opened
            // in its place and one log line names the setting.
            h.Store.SetString(ServiceLinks.SocialKey, "file:///etc/passwd");
        }, ExtrasScene.Name);

        host.Click("RateMe");
        host.Click("MoreGames");
        host.Click("OpenFbURL");
        // The order follows the three clicks. The second address was never configured, so its
        // default is used.
        Assert.Equal(["https://rate.example.org/quartet", ServiceLinks.DefaultMoreGames, ServiceLinks.DefaultSocial], opener.Opened);
        Assert.Single(host.Log.Lines, l => l.Contains(ServiceLinks.SocialKey, StringComparison.Ordinal));
    }

    [Fact]
    public void A_booster_in_a_game_buy_panel_is_paid_with_gems()
    {
        var bought = new List<string>();
        HeadlessHost host = Host(h => h.Engine.Scenes.Register("ShopTest", scene =>
        {
            ShellParts.AddCamera(scene, "backdropMenu");
            ShellParts.AddUi(scene, inMainMenu: false);
            // The panel is built in a scene of its own, with a callback that collects the key of
            // each booster bought; the refused diamond must not appear there.
            GemShopPanel.Build(scene, () => { }, b => bought.Add(b.Key), BoosterShop.Ruby, BoosterShop.Diamond).SetActive(true);
        }), "ShopTest");
        host.Store.SetInt("ruby", 1);
        // Read and not assumed to be zero, so the check holds whatever number of diamonds the
        // player starts with.
        int diamonds = host.Store.GetInt("diamond");
        // One gem short of both prices: the ruby can be paid, and the diamond then fails by a
        // single gem. The remaining total is therefore the diamond's price less one.
        host.Engine.Services.Get<GemWallet>()!.Add(BoosterShop.Ruby.Price + BoosterShop.Diamond.Price - 1);

        host.Click("BuyRuby");
        Assert.Equal(2, host.Store.GetInt("ruby"));
        Assert.Equal(BoosterShop.Ruby.Title + " bought", Text(host, "ShopStatus"));
        host.Click("BuyDiamond");
        Assert.Equal(diamonds, host.Store.GetInt("diamond"));
        Assert.Equal("Not enough gems", Text(host, "ShopStatus"));
        Assert.Equal(["ruby"], bought);
        Assert.Equal((BoosterShop.Diamond.Price - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(host, "GemTotal"));
    }

    [Fact]
    public void With_no_ruby_left_the_hex_ruby_button_opens_the_shop_where_gems_buy_one_that_plays_at_once()
    {
        var store = new MemorySettingsStore();
        store.SetString("rubyfirsttime", "123");
        store.SetInt("ruby", 0);
        // The 100 gems have to cover the ruby's price, or the purchase below would be refused.
        store.SetInt(GemWallet.Key, 100);
        var game = new Quartet.Tests.Hex.HexGameHarness(store);
        game.WaitForPlay();
        Assert.Equal("100", Text(game.Host, "GemCount"));

        // With none in stock, the button opens the shop instead of playing a ruby.
        game.Host.Click("RubyButton");
        Assert.NotNull(game.Host.Scene.Find("BuyPanel"));
        game.Host.Click("BuyRuby");
        Assert.Equal(1, store.GetInt("ruby"));
        Assert.Equal(100 - BoosterShop.Ruby.Price, store.GetInt(GemWallet.Key));
        // The running game's own count must follow the purchase, not just the stored number, or
        // the button would open the shop again.
        Assert.Equal(1, game.Boosters.RubyCount);
        game.Host.Click("CloseBuy");
        game.WaitForPlay();
        Assert.Equal((100 - BoosterShop.Ruby.Price).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(game.Host, "GemCount"));

        // The same button now finds a ruby, so it starts the booster and leaves the shop closed.
        game.Host.Click("RubyButton");
        Assert.True(game.Boosters.RubyRunning);
        Assert.Null(game.Host.Scene.Find("BuyPanel"));
    }
}
