/*
 * Runs the main menu on a headless host with map and level data held in memory, and checks what
 * its buttons, panels, back key and progress cards do. Most tests start from Menu, which registers
 * the scenes and loads the menu; the card test builds its own host because the stored progress
 * must be there before the menu loads. Results are read from the current scene's name, from
 * objects found by name, from the store and from the engine's quit flag.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;
using Quartet.Platform.Resources;
using Quartet.Platform.UI;
using Quartet.Scenes;

namespace Quartet.Tests.Scenes;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with each other, so this
/// class takes turns with the others that carry this name.
/// </summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class MainMenuTests
{
    /// <summary>
    /// Registration has to come before Load, which asks for a scene by its name. The resources hold
    /// one pipe map and two blocks of level rows parted by an empty line.
    /// </summary>
    private static HeadlessHost Menu()
    {
        var host = new HeadlessHost(resources: new MemoryResources()
            .Add("Maps/map1", "1,0,\n4,6,")
            .Add("Bubbles/leveldata", "21201022\n2210022-\n22102222\n--------\n--------\n--------\n--------\n--------\n--------\n--------\n\n21201022\n2210022-\n22102222\n--------\n--------\n--------\n--------\n--------\n--------\n--------\n"));
        QuartetScenes.Register(host.Engine);
        host.Load(QuartetScenes.MainMenu);
        return host;
    }

    // The pipe game opens on its level list, which the back key leaves; a game that opens straight
    // into a level keeps it through its start messages, so the key never throws the player out.
    [Theory]
    [InlineData("Game1", QuartetScenes.MainMenu)]
    [InlineData("Game2", "Game2")]
    [InlineData("Game3", "Game3")]
    [InlineData("Game4", QuartetScenes.MainMenu)]
    public void Each_game_button_loads_its_scene_and_the_back_key_answers(string game, string afterBack)
    {
        HeadlessHost host = Menu();
        host.Click(game);
        Assert.Equal(game, host.Scene.Name);
        host.PressKey(Key.Escape);
        Assert.Equal(afterBack, host.Scene.Name);
    }

    [Fact]
    public void The_back_key_closes_an_open_panel_before_it_leaves_the_scene()
    {
        HeadlessHost host = Menu();
        host.Click("Credits");
        Assert.NotNull(host.Scene.Find("CreditsPanel"));
        host.PressKey(Key.Escape);
        Assert.Null(host.Scene.Find("CreditsPanel"));

        // The same rule inside a game: the first Escape closes the help and stays in Game1, and
        // the next one, with no panel open, returns to the menu.
        host.Click("Game1");
        host.Click("ListHelp");
        host.PressKey(Key.Escape);
        Assert.Null(host.Scene.Find("HowToPlayPanel"));
        Assert.Equal("Game1", host.Scene.Name);
        host.PressKey(Key.Escape);
        Assert.Equal(QuartetScenes.MainMenu, host.Scene.Name);
    }

    [Fact]
    public void The_sound_switch_stores_its_setting_and_shows_it()
    {
        HeadlessHost host = Menu();
        Assert.Equal("on", host.Store.GetString("SFXONOFF"));
        host.Click("SoundSwitch");
        Assert.Equal("off", host.Store.GetString("SFXONOFF"));
        Assert.Equal("iconSoundOff", host.Scene.Find("SoundSwitch")!.GetComponent<UiButton>()!.Icon);

        // Loading the menu again builds a new switch, so its icon can come from the stored setting
        // and not from the earlier click.
        host.Engine.LoadSceneNow(QuartetScenes.MainMenu);
        host.Step();
        Assert.Equal("iconSoundOff", host.Scene.Find("SoundSwitch")!.GetComponent<UiButton>()!.Icon);
    }

    [Fact]
    public void Quit_asks_the_host_to_close_and_the_menu_allocates_nothing_per_frame()
    {
        HeadlessHost host = Menu();
        // Warm-up frames take the one-time allocations, such as first calls and growing lists, out
        // of the measurement. The count covers the current thread, so work on other threads does
        // not disturb it. A single allocation in the 120 frames that follow fails the test.
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // No game has been opened on this host, so Quit takes effect without a question.
        host.Click("Quit");
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void After_a_game_quit_asks_first_and_stay_or_escape_keep_the_app()
    {
        HeadlessHost host = Menu();
        // The visit to a game is what makes Quit ask; without it the flag would be set by the
        // first click.
        host.Click("Game1");
        host.PressKey(Key.Escape);
        Assert.Equal(QuartetScenes.MainMenu, host.Scene.Name);

        host.Click("Quit");
        Assert.False(host.Engine.QuitRequested);
        // Relies on the question being the panel's first child, so adding something before it
        // breaks this line.
        Assert.Equal("Quit Quartet?", host.Scene.Find("QuitPanel")!.Transform.Children[0].SceneObject.GetComponent<UiLabel>()!.Text);
        host.Click("QuitStay");
        Assert.Null(host.Scene.Find("QuitPanel"));

        host.Click("Quit");
        host.PressKey(Key.Escape);
        Assert.Null(host.Scene.Find("QuitPanel"));
        Assert.False(host.Engine.QuitRequested);

        host.Click("Quit");
        host.Click("QuitConfirm");
        Assert.True(host.Engine.QuitRequested);
    }

    /// <summary>
    /// A map counts as won when it has at least one star, and the stars are summed: "3,1,0" gives 2
    /// of 3 and 4 ★. Empty values stand for a player who has not started. A best of 1 checks the
    /// singular "hole".
    /// </summary>
    [Theory]
    [InlineData("", "", "", "New!", "Level 1", "New!")]
    [InlineData("3,1,0", "4", "1", "2 of 3 won · 4 ★", "Level 4", "Best 1 hole")]
    [InlineData("2,2,2", "12", "9", "3 of 3 won · 6 ★", "Level 12", "Best 9 holes")]
    public void The_game_cards_show_each_game_s_progress(string pipeStars, string level, string golfBest, string pipes, string levelGames, string golf)
    {
        var host = new HeadlessHost(resources: new MemoryResources().Add("Maps/map1", "1,0,\n4,6,").Add("Maps/map2", "1,0,\n4,6,").Add("Maps/map3", "1,0,\n4,6,"));
        // Removing empty entries turns "" into no items at all; otherwise int.Parse would throw on
        // the empty text.
        string[] stars = pipeStars.Split(',', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < stars.Length; i++)
        {
            // The stored keys count maps from 1, while the array counts from 0.
            host.Store.SetInt("pipeStars_" + (i + 1), int.Parse(stars[i], System.Globalization.CultureInfo.InvariantCulture));
        }

        host.Store.SetString("level", level);
        host.Store.SetString("golfBest", golfBest);
        QuartetScenes.Register(host.Engine);
        host.Load(QuartetScenes.MainMenu);
        // Reads the label of the child named Progress. Single throws if a card has none or more
        // than one, so a duplicate label is noticed too.
        string Card(string game) => host.Scene.Find(game)!.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "Progress").GetComponent<UiLabel>()!.Text;
        Assert.Equal((pipes, levelGames, levelGames, golf), (Card("Game1"), Card("Game2"), Card("Game3"), Card("Game4")));
    }
}
