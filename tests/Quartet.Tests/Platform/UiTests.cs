/*
 * Drives buttons, scroll views and keyboard focus on a headless host. A test builds its widgets
 * with AddButton or AddList, feeds in pointer or key input, lets frames run and then reads the
 * events, the scroll offset or the focus. Input set directly on host.Input needs a following Step
 * before its effect is read. The list tests share one geometry: content of 1000 px in a view of
 * 400 px, so the scroll offset runs from 0 to 600.
 */
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Tests.Platform;

public class UiTests
{
    /// <summary>
    /// The centre of the rectangle (100, 100, 200, 80) used for the button under test; OffPlay lies
    /// outside it on both axes.
    /// </summary>
    private static readonly Vector2 OnPlay = new(200, 140);
    private static readonly Vector2 OffPlay = new(450, 800);

    /// <summary>
    /// The path gives the pointer's place at the press and after each move, and the release happens
    /// at the last one. "on off on" still clicks, so leaving the button does not cancel the press,
    /// while "off on" does not, because the press began elsewhere.
    /// </summary>
    [Theory]
    [InlineData("on on", true, 1)]
    [InlineData("on off", true, 0)]
    [InlineData("off on", true, 0)]
    [InlineData("on off on", true, 1)]
    [InlineData("on on", false, 0)]
    public void A_button_clicks_on_release_over_itself_after_a_press_on_it(string path, bool interactable, int clicks)
    {
        HeadlessHost host = TestScenes.Start();
        UiButton play = AddButton(host.Scene, "play", new RectF(100, 100, 200, 80));
        play.Interactable = interactable;
        var events = new List<string>();
        play.Pressed += () => events.Add("pressed");
        play.Released += () => events.Add("released");
        play.Clicked += () => events.Add("clicked");
        string[] points = path.Split(' ');

        host.Input.PointerDown(points[0] == "on" ? OnPlay : OffPlay);
        host.Step();
        // Read before the pointer moves or lifts, while the press is still held in its first
        // place.
        bool heldLooksPressed = play.IsPressed;
        foreach (string p in points.Skip(1))
        {
            host.Input.MoveTo(p == "on" ? OnPlay : OffPlay);
            host.Step();
        }

        host.Input.PointerUp();
        host.Step();

        bool pressedOnIt = points[0] == "on" && interactable;
        Assert.Equal(pressedOnIt, heldLooksPressed);
        Assert.False(play.IsPressed);
        Assert.Equal(pressedOnIt ? 1 : 0, events.Count(e => e == "pressed"));
        // The release is reported to the button that took the press even when the pointer has left
        // it, so "on off" gives one release and no click.
        Assert.Equal(pressedOnIt ? 1 : 0, events.Count(e => e == "released"));
        Assert.Equal(clicks, events.Count(e => e == "clicked"));
    }

    /// <summary>
    /// A drag up by 100 scrolls by the full 100, so the travel needed to recognize the drag is not
    /// lost. A drag of 8 is small enough to remain a click. Dragging down at the top stays at 0,
    /// and 900 up stops at 1000 - 400 = 600.
    /// </summary>
    [Theory]
    [InlineData(-100f, 100f, 0)]
    [InlineData(-8f, 0f, 1)]
    [InlineData(100f, 0f, 0)]
    [InlineData(-900f, 600f, 0)]
    public void Dragging_a_press_in_a_scroll_view_scrolls_with_the_finger_instead_of_clicking(float dy, float expectedScroll, int clicks)
    {
        HeadlessHost host = TestScenes.Start();
        (UiScrollView view, List<UiButton> rows) = AddList(host.Scene, 10);
        int clicked = 0;
        rows[0].Clicked += () => clicked++;

        // The centre of row 0, which shows from y 200 to 280 while the view is unscrolled.
        var from = new Vector2(270, 240);
        host.Drag(from, from + new Vector2(0, dy), steps: 10);

        Assert.Equal(expectedScroll, view.ScrollY, 1e-3f);
        Assert.Equal(clicks, clicked);
        Assert.False(rows[0].IsPressed);
    }

    [Fact]
    public void A_row_scrolled_out_of_its_view_cannot_be_clicked_through_the_clip()
    {
        HeadlessHost host = TestScenes.Start();
        (UiScrollView view, List<UiButton> rows) = AddList(host.Scene, 10);
        int rowClicks = 0;
        rows[0].Clicked += () => rowClicks++;
        view.ScrollY = 100;

        // With a scroll of 100, row 0 would lie at y 100 to 180, so the point is inside its
        // rectangle but above the view's top edge at 200.
        host.Tap(new Vector2(270, 150));

        Assert.Equal(0, rowClicks);
    }

    /// <summary>
    /// One notch moves 80 px, and a negative notch scrolls down. Twenty notches would be 1600 and
    /// stop at 600; two notches up from the top stay at 0. The pointer at y 800 is below the view's
    /// bottom edge at 600, so the view must not react.
    /// </summary>
    [Theory]
    [InlineData(-1f, true, 80f)]
    [InlineData(-3f, true, 240f)]
    [InlineData(-20f, true, 600f)]
    [InlineData(2f, true, 0f)]
    [InlineData(-1f, false, 0f)]
    public void The_wheel_scrolls_the_view_under_the_pointer(float notches, bool overView, float expected)
    {
        HeadlessHost host = TestScenes.Start();
        (UiScrollView view, _) = AddList(host.Scene, 10);
        host.Input.MoveTo(overView ? new Vector2(270, 300) : new Vector2(270, 800));
        host.Input.PendingScroll = notches;

        host.Step();

        Assert.Equal(expected, view.ScrollY);
    }

    [Fact]
    public void Tab_and_arrows_move_focus_round_the_buttons_and_enter_or_space_clicks_the_focused_one()
    {
        HeadlessHost host = TestScenes.Start();
        var clicks = new List<string>();
        string[] ids = ["a", "b", "c"];
        for (int i = 0; i < ids.Length; i++)
        {
            // The handler needs its own copy. The loop variable i is shared by the handlers and is
            // 3 by the time one runs, so reading ids[i] there would go out of range.
            string id = ids[i];
            AddButton(host.Scene, id, new RectF(100, 100 + (i * 100), 200, 80)).Clicked += () => clicks.Add(id);
        }

        var focus = new List<string?>();
        foreach (Key key in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Up, Key.Down, Key.Down })
        {
            host.PressKey(key);
            focus.Add(host.Engine.Ui.Focused?.EffectiveId);
        }

        // Shift is held while Tab is pressed, which moves focus backwards from b to a, and is let
        // go before Enter and Space.
        host.Input.Hold(Key.LeftShift);
        host.PressKey(Key.Tab);
        host.Input.Release(Key.LeftShift);
        focus.Add(host.Engine.Ui.Focused?.EffectiveId);
        host.PressKey(Key.Enter);
        host.PressKey(Key.Space);

        // The first Tab, with nothing focused, picks a. The fourth wraps from c to a, and Up wraps
        // the other way from a to c.
        Assert.Equal(["a", "b", "c", "a", "c", "a", "b", "a"], focus);
        Assert.Equal(["a", "a"], clicks);
        Assert.True(host.Engine.Ui.Focused!.HasFocus);
    }

    [Fact]
    public void Only_the_topmost_layer_takes_focus_and_presses()
    {
        HeadlessHost host = TestScenes.Start();
        var clicks = new List<string>();
        AddButton(host.Scene, "under", new RectF(100, 100, 200, 80)).Clicked += () => clicks.Add("under");
        SceneObject dialog = host.Scene.Create("dialog");
        // The panel covers the whole area, including the button below, and its layer puts it on
        // top. The dialog's buttons are children of the same object.
        dialog.AddComponent(new UiPanel { Rect = new RectF(0, 0, 540, 960), Layer = 5, BlocksPointer = true });
        AddButton(host.Scene, "ok", new RectF(50, 500, 200, 80), dialog).Clicked += () => clicks.Add("ok");
        AddButton(host.Scene, "cancel", new RectF(290, 500, 200, 80), dialog).Clicked += () => clicks.Add("cancel");

        host.PressKey(Key.Tab);
        host.PressKey(Key.Tab);
        // The third Tab shows that the cycle has two stops: it returns to ok. If "under" took
        // part, Enter would press cancel instead.
        host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);
        // This tap lands on "under" through the panel and must add nothing, so the two recorded
        // clicks come from Enter and from the direct click on ok.
        host.Tap(OnPlay);
        host.Click("ok");

        Assert.Equal(["ok", "ok"], clicks);
    }

    [Fact]
    public void A_focused_button_that_goes_away_loses_the_focus()
    {
        HeadlessHost host = TestScenes.Start();
        UiButton only = AddButton(host.Scene, "only", new RectF(100, 100, 200, 80));
        int clicks = 0;
        only.Clicked += () => clicks++;
        host.PressKey(Key.Tab);
        Assert.True(only.HasFocus);

        only.SceneObject.SetActive(false);
        // One frame has to run while the button is inactive. Turning it on again must not give the
        // focus back, so the Enter that follows has no target.
        host.Step();
        only.SceneObject.SetActive(true);
        host.PressKey(Key.Enter);

        Assert.Null(host.Engine.Ui.Focused);
        Assert.False(only.HasFocus);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Focus_moving_into_a_scroll_view_scrolls_the_focused_row_into_sight()
    {
        HeadlessHost host = TestScenes.Start();
        (UiScrollView view, List<UiButton> rows) = AddList(host.Scene, 10);

        for (int i = 0; i < 6; i++)
        {
            host.PressKey(Key.Tab);
        }

        Assert.True(rows[5].HasFocus);
        // Row 5 ends at 5 × 100 + 80 = 580 in the content, and 580 - 400 = 180 is the smallest
        // scroll that shows it whole. On screen it then covers y 520 to 600.
        Assert.Equal(180f, view.ScrollY);
        RectF shown = rows[5].ScreenRect;
        Assert.True(shown.Y >= 200 && shown.Y + shown.Height <= 600, $"row shows at {shown.Y}");
    }

    /// <summary>
    /// The id serves as object name and as text, so a test can find or click the button by it. The
    /// rectangle counts from the parent's when there is one.
    /// </summary>
    private static UiButton AddButton(Scene scene, string id, RectF rect, SceneObject? parent = null) =>
        scene.Create(id, parent).AddComponent(new UiButton { Rect = rect, Text = id });

    // A view at (0, 200) of 540 × 400 over 10 rows of 100 px, each a button of 80 px.
    private static (UiScrollView View, List<UiButton> Rows) AddList(Scene scene, int count)
    {
        SceneObject holder = scene.Create("list");
        UiScrollView view = holder.AddComponent(new UiScrollView { Rect = new RectF(0, 200, 540, 400), ContentHeight = count * 100 });
        var rows = new List<UiButton>();
        for (int i = 0; i < count; i++)
        {
            // Making the holder the parent places row 0 at y 200 on screen and lets the rows move
            // with the scroll.
            rows.Add(AddButton(scene, $"row{i}", new RectF(20, i * 100, 500, 80), holder));
        }

        return (view, rows);
    }
}
