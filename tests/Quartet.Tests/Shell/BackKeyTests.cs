/*
 * Drives each game through the headless host with Escape presses and button clicks, then reads the
 * scene name, the clock's time scale and whether the pause panel can be found. The first test
 * starts from GameInPlay, with play already running. The other two start from BeforePlay, which
 * returns the host still in its start messages together with a delegate that tells when play has
 * begun.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;
using Quartet.Tests.Bubbles;
using Quartet.Tests.Hex;
using Quartet.Tests.Pipes;

namespace Quartet.Tests.Shell;

/// <summary>Escape in play is the same in every game: it pauses, Escape again resumes, leaving is the pause panel's button.</summary>
[Collection(PipeSceneCollection.Name)]
public class BackKeyTests
{
    public static TheoryData<string> Games => new() { "Game1", "Game2", "Game3", "Game4" };

    [Theory]
    [MemberData(nameof(Games))]
    public void Escape_in_play_pauses_and_resumes_and_the_main_menu_button_leaves(string game)
    {
        var (host, owner) = GameInPlay.Start(game);
        // The owner is null for every game but Game4; a using statement accepts null and then
        // disposes nothing.
        using (owner)
        {
            host.PressKey(Key.Escape);
            Assert.Equal(game, host.Scene.Name);
            Assert.Equal(0f, host.Engine.Clock.TimeScale);
            Assert.NotNull(host.Scene.Find("PausePanel"));

            host.PressKey(Key.Escape);
            Assert.Equal(1f, host.Engine.Clock.TimeScale);
            Assert.Null(host.Scene.Find("PausePanel"));

            host.PressKey(Key.Escape);
            host.Click("Resume");
            Assert.Equal(1f, host.Engine.Clock.TimeScale);
            Assert.Null(host.Scene.Find("PausePanel"));

            host.PressKey(Key.Escape);
            host.Click("PauseMainMenu");
            host.Step(2);
            Assert.Equal("MainMenu", host.Scene.Name);
            // Leaving from the pause panel must also restart the clock, or the menu would open
            // with time stopped at 0.
            Assert.Equal(1f, host.Engine.Clock.TimeScale);
        }
    }

    [Theory]
    [InlineData("Game1")]
    [InlineData("Game2")]
    [InlineData("Game3")]
    public void Escape_during_the_start_messages_neither_leaves_nor_stops_them(string game)
    {
        (HeadlessHost host, Func<bool> playing) = BeforePlay(game);

        host.Step(10);
        host.PressKey(Key.Escape);
        Assert.Equal(game, host.Scene.Name);
        Assert.Null(host.Scene.Find("PausePanel"));
        // Had Escape frozen or dropped the messages, the delegate would stay false and the 30
        // seconds would run out.
        Assert.True(host.RunUntil(playing, 30f), "play never began");
    }

    [Theory]
    [InlineData("Game1")]
    [InlineData("Game2")]
    [InlineData("Game3")]
    public void Escape_after_the_start_messages_have_gone_pauses_and_escape_again_plays(string game)
    {
        (HeadlessHost host, Func<bool> playing) = BeforePlay(game);

        // The messages show for 5 seconds, then play waits 5 more with nothing on screen.
        Assert.True(host.RunUntil(() => host.Scene.Find("NotificationPanel") is { ActiveSelf: true }, 2f), "no start messages");
        // The pattern also matches null, so a panel that is hidden and one that is no longer found
        // both count as gone.
        Assert.True(host.RunUntil(() => host.Scene.Find("NotificationPanel") is not { ActiveSelf: true }, 8f), "the messages never went");
        host.Step(30);
        // Thirty frames are about half a second into the silent wait, so play must still be off
        // here; otherwise the test would pause ordinary play.
        Assert.False(playing());

        host.PressKey(Key.Escape);
        Assert.NotNull(host.Scene.Find("PausePanel"));
        Assert.Equal(0f, host.Engine.Clock.TimeScale);

        host.PressKey(Key.Escape);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        host.Step(2);
        // Most of the five-second wait was still ahead when Escape was pressed, so play within two
        // frames of resuming shows that the wait is not served out afterwards.
        Assert.True(playing(), "play did not go on after the pause");
    }

    // A game opened on its first level, still in its start messages, and how to tell play has begun.
    private static (HeadlessHost Host, Func<bool> Playing) BeforePlay(string game)
    {
        switch (game)
        {
            case "Game1":
                var pipes = new PipeGameHarness();
                pipes.OpenLevel(1);
                return (pipes.Host, () => pipes.Board.IsPlaying);
            case "Game2":
                var hex = new HexGameHarness();
                // The state alone is not enough: the manager can be INGAME and still held by its
                // pause flag.
                return (hex.Host, () => HexGameHarness.State == Quartet.Hex.LevelManager.GameState.INGAME && !hex.Manager._paused);
            default:
                var bubbles = new BubbleGameHarness();
                return (bubbles.Host, () => bubbles.Manager.CanShoot);
        }
    }
}
