/*
 * Checks which presses a BoardTouch lets through to a board that shares the screen with a button.
 * A small Board component reads the touch once per update and records the phases it is given. The
 * tests drive the pointer through the headless host and step a frame after each change, so that
 * the board sees it.
 */
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Tests.Platform;

public class BoardTouchTests
{
    /// <summary>Records what a board sees of the first touch, with a switch for whether it takes input.</summary>
    private sealed class Board : Component
    {
        private readonly BoardTouch _touch = new();

        public bool Accepting { get; set; } = true;

        public List<TouchPhase> Seen { get; } = new();

        protected internal override void Update()
        {
            if (_touch.Read(Input, Accepting))
            {
                Seen.Add(_touch.Phase);
            }
        }
    }

    /// <summary>
    /// The button covers (0, 0) to (100, 100), so (50, 50) presses it and (300, 400) falls on open
    /// board.
    /// </summary>
    private static (HeadlessHost Host, Board Board) Start()
    {
        Board? board = null;
        HeadlessHost host = TestScenes.Start(scene =>
        {
            UiButton button = scene.Create("Button").AddComponent<UiButton>();
            button.Rect = new RectF(0, 0, 100, 100);
            board = scene.Create("Board").AddComponent<Board>();
        });
        host.Step();
        return (host, board!);
    }

    [Fact]
    public void A_press_on_a_button_never_reaches_the_board_even_when_dragged_off_it()
    {
        (HeadlessHost host, Board board) = Start();
        host.Drag(new Vector2(50, 50), new Vector2(300, 400));
        Assert.Empty(board.Seen);

        // The refusal lasts only for the press that began on the button; the next one gets
        // through.
        host.Tap(new Vector2(300, 400));
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], board.Seen);
    }

    [Fact]
    public void A_press_begun_while_the_board_takes_no_input_stays_away_and_one_taken_away_ends_cancelled()
    {
        (HeadlessHost host, Board board) = Start();
        board.Accepting = false;
        host.Input.PointerDown(new Vector2(300, 400));
        host.Step();
        // Accepting again in mid-press doesn't admit the press, because what counts is the state
        // when it began.
        board.Accepting = true;
        host.Step();
        host.Input.PointerUp();
        host.Step();
        Assert.Empty(board.Seen);

        host.Input.PointerDown(new Vector2(300, 400));
        host.Step();
        // Input is withdrawn during an accepted press: the board is told Canceled once, and the
        // later release adds no Ended.
        board.Accepting = false;
        host.Step();
        host.Input.PointerUp();
        host.Step();
        Assert.Equal([TouchPhase.Began, TouchPhase.Canceled], board.Seen);
    }
}
