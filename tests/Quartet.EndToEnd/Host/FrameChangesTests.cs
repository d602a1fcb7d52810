/*
 * Drives FrameChanges through a small scene built by Still and checks which pixels it asks to have
 * painted again. A test paints one frame as the baseline, changes something, asks Pending whether
 * a new frame is due, paints again and reads Whole, Areas, ShiftRows and ShiftArea. Nothing is
 * rasterised: Still.Frame makes the host's calls in order, BeginFrame, Drawn for each active
 * renderer and UI element, then EndFrame, with areas worked out from positions and rects. What a
 * frame reports is measured against the frame before it, so the baseline frame cannot be left out.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Desktop.Drawing;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.EndToEnd.Host;

/// <summary>
/// Only what changed is painted again, so change tracking must see every visible change of every
/// kind of drawable, and an unchanged frame must leave nothing to paint.
/// </summary>
public sealed class FrameChangesTests
{
    [Fact]
    public void An_unchanged_frame_leaves_nothing_to_draw()
    {
        var s = new Still();
        s.Frame();
        // Thirty engine steps run with nothing altered, so anything a step disturbs by itself
        // would show up in Pending.
        s.Host.Step(30);
        Assert.False(s.Pending(), "a still scene asks to be drawn");
        s.Frame();
        Assert.False(s.Changes.Whole);
        Assert.Equal(0, s.Changes.Areas.Length);
    }

    [Theory]
    [InlineData("sprite", "moved")]
    [InlineData("sprite", "turned about x")]
    [InlineData("sprite", "turned about y")]
    [InlineData("sprite", "turned about z")]
    [InlineData("sprite", "scaled")]
    [InlineData("sprite", "parent moved")]
    [InlineData("sprite", "picture")]
    [InlineData("sprite", "flipped")]
    [InlineData("sprite", "tint")]
    [InlineData("sprite", "sorting order")]
    [InlineData("sprite", "hidden")]
    [InlineData("sprite", "disabled")]
    [InlineData("mesh", "vertices")]
    [InlineData("mesh", "changed in place")]
    [InlineData("mesh", "colours")]
    [InlineData("mesh", "triangles")]
    [InlineData("mesh", "tint")]
    [InlineData("mesh", "turned about x")]
    [InlineData("label", "text")]
    [InlineData("label", "font size")]
    [InlineData("label", "colour")]
    [InlineData("label", "alignment")]
    [InlineData("label", "bold")]
    [InlineData("label", "wrap")]
    [InlineData("label", "rect")]
    [InlineData("label", "hidden")]
    [InlineData("label", "scrolled")]
    [InlineData("panel", "picture")]
    [InlineData("panel", "colour")]
    [InlineData("panel", "slice border")]
    [InlineData("panel", "layer")]
    [InlineData("image", "keeps aspect")]
    [InlineData("button", "text")]
    [InlineData("button", "text colour")]
    [InlineData("button", "font size")]
    [InlineData("button", "icon")]
    [InlineData("button", "pressed")]
    [InlineData("button", "focused")]
    [InlineData("button", "not interactable")]
    [InlineData("slider", "value")]
    [InlineData("slider", "maximum")]
    [InlineData("slider", "back colour")]
    [InlineData("slider", "fill colour")]
    public void A_change_is_seen_and_its_area_painted_again(string kind, string change)
    {
        var s = new Still();
        if (change.StartsWith("turned about ", StringComparison.Ordinal))
        {
            // Turned one way first: the turn the other way keeps every cosine of the matrix.
            Turn(s.Target(kind).Transform, change[^1], 0.3f);
        }

        // The baseline and the quiet Pending after one more step prove that what is seen later
        // comes from Apply alone.
        s.Frame();
        s.Host.Step();
        Assert.False(s.Pending());
        Apply(s, kind, change);
        Assert.True(s.Pending(), $"{kind} {change} was not seen");
        s.Frame();
        // Whole is accepted here so that a change with nothing to paint fails with its own
        // message; the next check then rules Whole out.
        Assert.True(s.Changes.Whole || s.Changes.Areas.Length > 0, $"{kind} {change} left nothing to paint");
        Assert.False(s.Changes.Whole, $"{kind} {change} redrew the whole frame");

        // Once painted, the change is old news.
        s.Host.Step();
        // Painting must also take over the new state as the baseline, or a single change would
        // keep the app drawing for ever.
        Assert.False(s.Pending());
    }

    [Theory]
    [InlineData("camera moved")]
    [InlineData("camera turned")]
    [InlineData("camera size")]
    [InlineData("camera background")]
    [InlineData("camera backdrop")]
    [InlineData("lit mesh turned")]
    [InlineData("lit mesh hidden")]
    [InlineData("window size")]
    public void A_change_of_the_whole_view_redraws_the_whole_frame(string change)
    {
        var s = new Still();
        s.Frame();
        s.Host.Step();
        Camera camera = s.Host.Scene.MainCamera!;
        // Pending and Frame below get the same width, and it differs from the baseline's 540 only
        // in the window size case.
        int width = 540;
        switch (change)
        {
            case "camera moved":
                camera.Transform.Position += new Vector3(0.01f, 0, 0);
                break;
            case "camera turned":
                Turn(camera.Transform, 'z', 0.01f);
                break;
            case "camera size":
                camera.OrthographicSize = 6;
                break;
            case "camera background":
                camera.Background = new Rgba(1, 2, 3);
                break;
            case "camera backdrop":
                camera.BackgroundPicture = "backdropMenu";
                break;
            // Still.Frame reports the lit mesh with an empty area, so there is no box to confine
            // its change to and the whole frame is expected.
            case "lit mesh turned":
                Turn(s.Lit.Transform, 'x', 0.2f);
                break;
            case "lit mesh hidden":
                s.Lit.SceneObject.SetActive(false);
                break;
            case "window size":
                width = 1080;
                break;
        }

        Assert.True(s.Pending(width), $"{change} was not seen");
        s.Frame(width);
        Assert.True(s.Changes.Whole, $"{change} did not redraw the whole frame");
    }

    [Theory]
    [InlineData("prism turned")]
    [InlineData("prism colour")]
    [InlineData("decal picture")]
    [InlineData("decal faded")]
    public void A_changed_prism_or_decal_of_the_3d_pass_repaints_only_its_own_pixels(string change)
    {
        var s = new Still();
        s.Frame();
        s.Host.Step();
        Renderer target = change.StartsWith("prism", StringComparison.Ordinal) ? s.Solid : s.Decal;
        // BoundsOf looks only at the position, which none of these changes touches, so the old and
        // the new box are the same and one area is enough.
        PixelBounds was = Still.BoundsOf(target);
        switch (change)
        {
            case "prism turned":
                Turn(s.Solid.Transform, 'z', 0.3f);
                break;
            case "prism colour":
                s.Solid.Color = new Rgba(10, 200, 30);
                break;
            case "decal picture":
                s.Decal.Picture = "pipe2";
                break;
            // A decal faded to nothing is still active and still reported as drawn; only its
            // colour tells that its pixels must be painted again.
            case "decal faded":
                s.Decal.Color = s.Decal.Color.WithAlpha(0);
                break;
        }

        Assert.True(s.Pending(), $"{change} was not seen");
        s.Frame();
        Assert.False(s.Changes.Whole, $"{change} redrew the whole frame");
        PixelBounds area = Assert.Single(s.Changes.Areas.ToArray());
        // The box is 100 by 100, so the area may grow to 40,000 px, which leaves room for a margin
        // but not for the canvas of 518,400.
        Assert.True(area.Touches(was) && area.Area <= 4 * was.Area, $"{change} repainted {area}, not around {was}");
    }

    [Fact]
    public void A_kind_that_does_not_track_its_changes_redraws_every_frame_whole()
    {
        var s = new Still();
        s.Host.Scene.Create("Trail").AddComponent<UntrackedRenderer>();
        s.Frame();
        s.Host.Step(3);
        // Nothing was changed since the last frame, yet a frame is due: a renderer that cannot
        // tell its changes has to be taken as changed.
        Assert.True(s.Pending());
        s.Frame();
        Assert.True(s.Changes.Whole);
    }

    [Fact]
    public void A_bar_is_painted_again_only_when_its_fill_reaches_another_pixel()
    {
        var s = new Still();
        s.Frame();
        // The bar is 200 px wide for a maximum of 100, so 0.2 fills 0.4 px, short of the first
        // pixel centre at 0.5, while 0.3 fills 0.6 px and passes it. No frame is painted in
        // between, so both values are compared with the same baseline.
        s.Slider.Value = 0.2f;
        Assert.False(s.Pending(), "a fill moved by 0.4 px was painted again");
        s.Slider.Value = 0.3f;
        Assert.True(s.Pending(), "a fill that covers its first pixel centre was not painted");
    }

    [Fact]
    public void A_moved_sprite_repaints_where_it_was_and_where_it_is()
    {
        var s = new Still();
        s.Frame();
        // The box must be taken before the move. The sprite goes from 220..320 to 370..470 across,
        // so the two places do not overlap and both have to be found.
        PixelBounds before = Still.BoundsOf(s.Sprite);
        s.Sprite.Transform.Position += new Vector3(1.5f, 0, 0);
        s.Frame();
        PixelBounds after = Still.BoundsOf(s.Sprite);
        // An area that stays the same when joined with a box contains that box, so this holds
        // whether the areas are kept apart or merged.
        Assert.Contains(s.Changes.Areas.ToArray(), a => a.Union(before) == a);
        Assert.Contains(s.Changes.Areas.ToArray(), a => a.Union(after) == a);
        Assert.All(s.Changes.Areas.ToArray(), a => Assert.True(a.Area < 540 * 960 / 4, $"{a} is most of the canvas"));
    }

    [Fact]
    public void Particles_far_apart_repaint_each_where_it_was_and_is_not_the_box_around_them_all()
    {
        var s = new Still();
        ParticleEffect fx = s.Host.Scene.Create("Snow").AddComponent<ParticleEffect>();
        s.Frame();
        s.Host.Step();

        // Twenty flakes of 8 px spread down and across the canvas, each moved by 5 px.
        PixelBounds[] flakes = new PixelBounds[20];
        for (int i = 0; i < flakes.Length; i++)
        {
            // Steps of 26 px across and 45 px down keep flakes of 8 px clear of each other, even
            // after the move of 5 px.
            int x = 10 + (i * 26), y = 20 + (i * 45);
            flakes[i] = new PixelBounds(x, y, x + 8, y + 8);
        }

        s.Frame(fx, flakes);
        s.Host.Step();
        for (int i = 0; i < flakes.Length; i++)
        {
            flakes[i] = flakes[i] with { Y0 = flakes[i].Y0 + 5, Y1 = flakes[i].Y1 + 5 };
        }

        // The flakes are only boxes handed to Frame, so moving them does not touch the effect;
        // this is the one call made on the component itself between the two frames.
        fx.Clear();
        s.Frame(fx, flakes);
        Assert.False(s.Changes.Whole);
        long painted = 0;
        foreach (PixelBounds a in s.Changes.Areas)
        {
            painted += a.Area;
        }

        // Old and new place of a flake together take 8 by 13 px, about 2,080 px for all twenty.
        // The limit is 25,920 px, while one box around them all would take 502 by 868, over
        // 435,000 px.
        Assert.True(painted < 540 * 960 / 20, $"{painted} px painted again for twenty small flakes");
        Assert.All(flakes, f => Assert.Contains(s.Changes.Areas.ToArray(), a => a.Union(f) == a));

        // Gone: each leaves its own place to paint.
        fx.SceneObject.SetActive(false);
        // The effect is inactive now and gets no Drawn call, so the areas can only come from the
        // boxes remembered from the frame before.
        s.Frame();
        Assert.All(flakes, f => Assert.Contains(s.Changes.Areas.ToArray(), a => a.Union(f) == a));
    }

    // The list of the test scene: 540 x 200 canvas pixels at y 600, on a flat opaque white.
    [Theory]
    [InlineData(0f, 10f, 790, 800)]
    [InlineData(40f, -10f, 600, 610)]
    [InlineData(0f, 199f, 601, 800)]
    public void A_list_on_a_flat_colour_scrolled_by_whole_pixels_moves_its_picture_and_paints_the_rows_that_came_in(float from, float by, int stripTop, int stripBottom)
    {
        var s = new Still();
        // Set before the first frame, so that the starting scroll belongs to the baseline and only
        // ScrollBy counts as the change.
        s.Scroll.ScrollY = from;
        s.Frame(mayShift: true);
        s.Host.Step();
        s.Scroll.ScrollBy(by);
        Assert.True(s.Pending());
        s.Frame(mayShift: true);

        Assert.False(s.Changes.Whole);
        // A positive count moves the picture up: scrolling by 10 lifts the rows and uncovers
        // 790..800 at the bottom, scrolling by -10 lowers them and uncovers 600..610 at the top.
        // At 199 a single row of the 200 is kept.
        Assert.Equal((int)by, s.Changes.ShiftRows);
        Assert.Equal(new PixelBounds(0, 600, 540, 800), s.Changes.ShiftArea);
        // Exactly one area also means that the label, which scrolled with the list, was carried
        // along and not painted separately.
        PixelBounds strip = Assert.Single(s.Changes.Areas.ToArray());
        Assert.Equal(new PixelBounds(0, stripTop, 540, stripBottom), strip);
    }

    [Theory]
    [InlineData("see-through")]
    [InlineData("picture")]
    [InlineData("between whole pixels")]
    [InlineData("scale between whole pixels")]
    [InlineData("further than it shows")]
    [InlineData("drawn whole")]
    [InlineData("list moved")]
    [InlineData("painter cannot move")]
    [InlineData("not shown last frame")]
    public void A_scroll_that_would_not_move_the_same_pixels_is_painted(string why)
    {
        var s = new Still();
        // At this scale a scroll of 16 is exactly 15 screen pixels, so it is the scale that must
        // forbid the move, not a broken row count.
        float scale = why == "scale between whole pixels" ? 0.9375f : 1f;
        if (why == "see-through")
        {
            // An alpha of 254 is one short of opaque, the smallest amount by which what lies
            // behind the list can show through and would be carried along.
            s.Scroll.Color = new Rgba(255, 255, 255, 254);
        }
        else if (why == "picture")
        {
            s.Scroll.Picture = "panel";
        }

        s.Frame(mayShift: true, scale: scale);
        s.Host.Step();
        if (why == "not shown last frame")
        {
            // The list misses one painted frame, so the last frame holds no picture of it that
            // could be moved.
            s.Scroll.SceneObject.SetActive(false);
            s.Frame(mayShift: true, scale: scale);
            s.Scroll.SceneObject.SetActive(true);
        }

        // 200 is the full height of the list, so no row shown before is still in view. 16 is whole
        // and well inside the list, which leaves the named reason as the only obstacle in the
        // other cases.
        s.Scroll.ScrollBy(why switch { "between whole pixels" => 2.5f, "further than it shows" => 200f, _ => 16f });
        if (why == "list moved")
        {
            s.Scroll.Rect = s.Scroll.Rect.Offset(0, 1);
        }

        // The permission to move and the forced whole frame are given only to this last frame, so
        // the baseline is the same as for a scroll that could be moved.
        s.Frame(mayShift: why != "painter cannot move", scale: scale, whole: why == "drawn whole");
        // Both are checked because a refused move must leave neither a distance nor an area for
        // the painter to act on.
        Assert.Equal(0, s.Changes.ShiftRows);
        Assert.True(s.Changes.ShiftArea.IsEmpty);

        // The label that scrolled is painted where it was and where it is.
        Assert.True(s.Changes.Whole || s.Changes.Areas.ToArray().Any(a => a.Touches(new PixelBounds(10, 594, 210, 634))), $"{why}: the scrolled label was not painted");
    }

    [Fact]
    public void What_changed_in_a_moved_list_or_lies_over_it_is_painted_again_where_the_move_took_it()
    {
        var s = new Still();
        UiPanel badge = s.Host.Scene.Create("Badge").AddComponent<UiPanel>();
        // The badge lies inside the list's rows 600..800 without being its child, so scrolling
        // leaves its rect alone although the moved pixels include it.
        badge.Rect = new RectF(400, 700, 40, 40);
        s.Frame(mayShift: true);
        s.Host.Step();
        s.Scroll.ScrollBy(20);
        // At 10 high and scrolled by 20, the label spans 590..600 and ends where the list begins:
        // nothing of it is visible any more, and only its carried old pixels are left to paint
        // over.
        s.Label.Rect = new RectF(10, 10, 200, 10);
        s.Frame(mayShift: true);

        Assert.Equal(20, s.Changes.ShiftRows);
        PixelBounds[] areas = s.Changes.Areas.ToArray();

        // The label, drawn at 609..651 before and now above the list's top: its old pixels were
        // carried 20 rows up, to 589..631, of which the list shows 600..631.
        Assert.Contains(areas, a => a.Union(new PixelBounds(9, 600, 211, 631)) == a);

        // The badge, which did not change, was carried up with the list: painted where it is and where it went.
        Assert.Contains(areas, a => a.Union(new PixelBounds(399, 699, 441, 741)) == a);
        // These are the badge's rows 699..741 less the 20 of the move; left unpainted, a second
        // badge would stay there.
        Assert.Contains(areas, a => a.Union(new PixelBounds(399, 679, 441, 721)) == a);
    }

    [Theory]
    [InlineData(1f, 10.4f)]
    [InlineData(2f, 10.3f)]
    [InlineData(0.9375f, 10f)]
    [InlineData(1.0666667f, 37f)]
    [InlineData(1.5f, 123.4f)]
    public void A_list_is_shown_scrolled_by_whole_screen_pixels(float scale, float scrollY)
    {
        var s = new Still();
        s.Host.Engine.Ui.PixelScale = scale;
        s.Scroll.ScrollY = scrollY;
        // ScrollY keeps what was asked for and ShownScrollY is what is drawn. At scale 2, for
        // example, 10.3 is 20.6 screen pixels, which rounds to 21 and is shown as 10.5.
        float pixels = s.Scroll.ShownScrollY * scale;
        Assert.True(MathF.Abs(pixels - MathF.Round(pixels)) < 1e-3f, $"shown scrolled by {pixels} px");
        // Rounding to the nearest screen pixel is off by at most half of one, which is 0.5 / scale
        // in canvas units; the rest allows for float error.
        Assert.True(MathF.Abs(s.Scroll.ShownScrollY - scrollY) <= 0.5f / scale + 1e-4f, $"shown at {s.Scroll.ShownScrollY} for {scrollY}");
        // The label lies 10 below the list's top at 600, so its screen position is 610 less the
        // shown scroll and both sides come to that scroll less 590. This ties the children to the
        // shown scroll, not to the requested one.
        Assert.Equal(s.Scroll.ShownScrollY - 600 + 10, -s.Label.ScreenRect.Y + 20, 3);
    }

    /// <summary>
    /// Scale 2 is refused too, although each canvas pixel would then cover whole screen pixels.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(2f, false)]
    [InlineData(0.9375f, false)]
    [InlineData(1.0666667f, false)]
    [InlineData(1.5f, false)]
    public void Pictures_are_moved_only_where_the_canvas_is_drawn_at_its_own_size(float scale, bool moves) =>
        Assert.Equal(moves, FrameChanges.MovesExactly(scale));

    [Theory]
    [InlineData(10.5f, 11f)]
    [InlineData(11.5f, 12f)]
    [InlineData(10.49f, 10f)]
    [InlineData(-0.5f, 0f)]
    public void Text_rows_round_halves_the_same_way_wherever_a_scroll_moves_them(float y, float rounded)
    {
        // Rounding halves to even would give 10 for 10.5 but 12 for 11.5, so text moved by one row
        // would jump two. Rounding them up keeps the distance the same for each whole move.
        for (int moved = -3; moved <= 3; moved++)
        {
            Assert.Equal(rounded + moved, UiDrawer.RoundHalfUp(y + moved));
        }
    }

    private static void Turn(Transform t, char axis, float radians)
    {
        // The rotation is set, not added to, so a turn of -0.3 after one of 0.3 ends at the mirror
        // image and not back at rest. An axis other than x or y is taken as z.
        Vector3 v = axis switch { 'x' => Vector3.UnitX, 'y' => Vector3.UnitY, _ => Vector3.UnitZ };
        t.Rotation = Quaternion.CreateFromAxisAngle(v, radians);
    }

    private static void Apply(Still s, string kind, string change)
    {
        // Changes that work on any component are handled first and return; the rest depend on the
        // target's type. There an unknown name throws, except for an image, so a misspelt row
        // fails instead of testing nothing.
        Component target = s.Target(kind);
        switch (change)
        {
            case "moved":
                // A hundredth of a unit is about one pixel at the scale BoundsOf uses, so even a
                // tiny move has to be noticed.
                target.Transform.Position += new Vector3(0.01f, 0, 0);
                return;
            case "turned about x" or "turned about y" or "turned about z":
                // The cosine stays near 0.955 while the sine goes from 0.296 to -0.296, so a
                // comparison that skipped the sine terms would miss this turn.
                Turn(target.Transform, change[^1], -0.3f);
                return;
            case "scaled":
                target.Transform.LocalScale = new Vector3(1.1f, 1, 1);
                return;
            case "parent moved":
                // Moves the board and leaves the target's own transform alone. It suits only the
                // sprite, whose tile is the board's child.
                s.Parent.Transform.Position += new Vector3(0, 0.01f, 0);
                return;
            case "hidden":
                target.SceneObject.SetActive(false);
                return;
            case "disabled":
                // The object stays active here, unlike in the hidden case, but both end
                // IsActiveAndEnabled and so stop the Drawn calls.
                target.Enabled = false;
                return;
        }

        switch (target)
        {
            case SpriteRenderer r:
                switch (change)
                {
                    case "picture": r.Sprite = r.Sprite! with { Picture = "pipe1Lit" }; break;
                    case "flipped": r.FlipX = true; break;
                    case "tint": r.Color = new Rgba(200, 200, 255); break;
                    case "sorting order": r.SortingOrder = 5; break;
                    default: throw new ArgumentException(change);
                }

                break;
            case MeshRenderer m:
                switch (change)
                {
                    case "vertices": m.Vertices = [new(0, 0, 0), new(2, 0, 0), new(0, 2, 0)]; break;
                    // The array is still the same object, so comparing references would show
                    // nothing; the raised Version is what announces the write.
                    case "changed in place": m.Vertices[1] = new Vector3(3, 0, 0); m.Version++; break;
                    case "colours": m.Colors = [Rgba.White, Rgba.White, new Rgba(255, 0, 0)]; break;
                    // The same three corners in the opposite winding: neither the vertices nor the
                    // number of indices differ.
                    case "triangles": m.Indices = [0, 2, 1]; break;
                    case "tint": m.Color = new Rgba(10, 20, 30); break;
                    default: throw new ArgumentException(change);
                }

                break;
            case UiLabel l:
                switch (change)
                {
                    case "text": l.Text = "Score 10"; break;
                    case "font size": l.FontSize = 20; break;
                    case "colour": l.Color = new Rgba(255, 0, 0); break;
                    case "alignment": l.Align = TextAlign.Left; break;
                    case "bold": l.Bold = true; break;
                    case "wrap": l.Wrap = true; break;
                    case "rect": l.Rect = l.Rect.Offset(1, 0); break;
                    // Nothing on the label itself is set; its place on the screen changes because
                    // its parent list scrolls.
                    case "scrolled": s.Scroll.ScrollBy(10); break;
                    default: throw new ArgumentException(change);
                }

                break;
            case UiImage i:
                // The only change an image is tested for, so the name is not looked at.
                i.PreserveAspect = false;
                break;
            case UiButton b:
                switch (change)
                {
                    case "text": b.Text = "Go"; break;
                    case "text colour": b.TextColor = new Rgba(0, 0, 0); break;
                    case "font size": b.FontSize = 10; break;
                    case "icon": b.Icon = "iconPlay"; break;
                    // The point lies inside the button's rect of 10..110 by 10..60, and the step
                    // is needed for the engine to take in the pointer before Pending is asked.
                    case "pressed": s.Host.Input.PointerDown(new Vector2(50, 30)); s.Host.Step(); break;
                    case "focused": s.Host.PressKey(Platform.Input.Key.Down); break;
                    case "not interactable": b.Interactable = false; break;
                    default: throw new ArgumentException(change);
                }

                break;
            case UiSlider sl:
                switch (change)
                {
                    // A value of 1 out of 100 fills 2 px of the 200 px bar, enough to reach new
                    // pixel centres.
                    case "value": sl.Value = 1; break;
                    case "maximum": sl.MaxValue = 50; break;
                    case "back colour": sl.Back = new Rgba(1, 1, 1); break;
                    case "fill colour": sl.Fill = new Rgba(1, 1, 1); break;
                    default: throw new ArgumentException(change);
                }

                break;
            case UiPanel p:
                switch (change)
                {
                    case "picture": p.Picture = "panel"; break;
                    case "colour": p.Color = new Rgba(0, 0, 0, 128); break;
                    case "slice border": p.SliceBorder = 12; break;
                    case "layer": p.Layer = 3; break;
                    default: throw new ArgumentException(change);
                }

                break;
        }
    }

    /// <summary>
    /// Overrides nothing, so it shows how tracking treats a renderer that has only what the base
    /// class gives it.
    /// </summary>
    private sealed class UntrackedRenderer : Renderer
    {
    }

    /// <summary>One of every drawable, drawn by a stand-in for the host that reports fixed areas.</summary>
    private sealed class Still
    {
        /// <summary>
        /// Brought up to date by both Pending and Frame before use, so the index passed to Drawn
        /// belongs to the same order that Pending compares.
        /// </summary>
        private readonly RendererOrder _order = new();

        public Still()
        {
            // The callback fills the properties below, which are null until Load has run it; that
            // is why Load comes last in the constructor.
            Host.Engine.Scenes.Register("Still", scene =>
            {
                SceneObject cam = scene.Create("Main Camera");
                cam.Tag = "MainCamera";
                cam.AddComponent<Camera>();
                Parent = scene.Create("Board");
                SceneObject tile = scene.Create("Tile");
                // Gives the sprite a parent, which the parent moved case needs to shift it without
                // touching its own transform.
                tile.Transform.SetParent(Parent.Transform);
                Sprite = tile.AddComponent<SpriteRenderer>();
                Sprite.Sprite = new Sprite("pipe1", new RectF(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f);
                Mesh = scene.Create("Ground").AddComponent<MeshRenderer>();
                Mesh.Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
                Mesh.Indices = [0, 1, 2];
                Mesh.Transform.Position = new Vector3(-2, -2, 0);
                Lit = scene.Create("Prism").AddComponent<MeshRenderer>();
                Lit.Vertices = [new(0, 0, 1), new(1, 0, 1), new(0, 1, 1)];
                Lit.Indices = [0, 1, 2];
                Lit.Lit = true;
                Solid = scene.Create("Solid").AddComponent<PrismRenderer>();
                // Solid, decal, sprite and mesh stand far enough apart that their boxes from
                // BoundsOf do not overlap, so a repainted area can be put down to one of them.
                Solid.Transform.Position = new Vector3(1.5f, 1.5f, 0);
                Decal = scene.Create("Decal").AddComponent<DecalRenderer>();
                Decal.Picture = "pipe1";
                Decal.Transform.Position = new Vector3(-1.5f, 1.5f, 0);
                Panel = scene.Create("Panel").AddComponent<UiPanel>();
                Panel.Rect = new RectF(300, 300, 100, 100);
                Image = scene.Create("Picture").AddComponent<UiImage>();
                Image.Rect = new RectF(300, 500, 100, 100);
                Image.Picture = "iconPlay";
                Button = scene.Create("Button").AddComponent<UiButton>();
                Button.Rect = new RectF(10, 10, 100, 50);
                Slider = scene.Create("Bar").AddComponent<UiSlider>();
                Slider.Rect = new RectF(0, 100, 200, 10);
                Slider.MaxValue = 100;
                Scroll = scene.Create("List").AddComponent<UiScrollView>();
                Scroll.Rect = new RectF(0, 600, 540, 200);
                // Content of 1000 in a view of 200 leaves 800 to scroll, more than the tests use.
                Scroll.ContentHeight = 1000;
                SceneObject label = scene.Create("Label");
                // As a child of the list the label has its rect measured from the list's top left
                // corner: y 10 is 610 on the canvas while nothing is scrolled.
                label.Transform.SetParent(Scroll.Transform);
                Label = label.AddComponent<UiLabel>();
                Label.Rect = new RectF(10, 10, 200, 40);
                Label.Text = "Score";
            });
            Host.Load("Still");
        }

        public HeadlessHost Host { get; } = new();

        public FrameChanges Changes { get; } = new();

        public SceneObject Parent { get; private set; } = null!;

        public SpriteRenderer Sprite { get; private set; } = null!;

        public MeshRenderer Mesh { get; private set; } = null!;

        public MeshRenderer Lit { get; private set; } = null!;

        public PrismRenderer Solid { get; private set; } = null!;

        public DecalRenderer Decal { get; private set; } = null!;

        public UiPanel Panel { get; private set; } = null!;

        public UiImage Image { get; private set; } = null!;

        public UiButton Button { get; private set; } = null!;

        public UiSlider Slider { get; private set; } = null!;

        public UiScrollView Scroll { get; private set; } = null!;

        public UiLabel Label { get; private set; } = null!;

        /// <summary>
        /// Names only the kinds that the theory rows use; tests reach the solid, the decal, the lit
        /// mesh and the list through their properties.
        /// </summary>
        public Component Target(string kind) => kind switch
        {
            "sprite" => Sprite,
            "mesh" => Mesh,
            "label" => Label,
            "panel" => Panel,
            "image" => Image,
            "button" => Button,
            "slider" => Slider,
            _ => throw new ArgumentException(kind),
        };

        /// <summary>Where a renderer's object is, as the host would measure it: only what the test needs to tell moves apart.</summary>
        public static PixelBounds BoundsOf(Renderer r)
        {
            // World zero falls on the canvas centre at 270, 480, one unit is 100 px and y is
            // flipped. A position of (1.5, 1.5) gives 420, 330 and so the box 370..470 by
            // 280..380. Turning and scaling do not alter it.
            Vector3 p = r.Transform.Position;
            int x = 270 + (int)(p.X * 100), y = 480 - (int)(p.Y * 100);
            return new PixelBounds(x - 50, y - 50, x + 50, y + 50);
        }

        /// <summary>
        /// Asks without painting, so it may be called repeatedly against the same last frame. Apart
        /// from the width it passes the same fixed view values as Frame; a difference there would
        /// itself look like a change.
        /// </summary>
        public bool Pending(int width = 540)
        {
            Scene scene = Host.Scene;
            _order.Update(scene);
            return Changes.Pending(scene, scene.MainCamera, _order, Host.Engine.Ui.Ordered(scene), width, 960, 0, false);
        }

        public void Frame(int width = 540, bool mayShift = false, float scale = 1f, bool whole = false) => Frame(null, [], width, mayShift, scale, whole);

        /// <summary>A frame in which <paramref name="fx"/> is drawn as the given parts.</summary>
        public void Frame(ParticleEffect? fx, PixelBounds[] parts, int width = 540, bool mayShift = false, float scale = 1f, bool whole = false)
        {
            Scene scene = Host.Scene;
            _order.Update(scene);
            IReadOnlyList<UiElement> ui = Host.Engine.Ui.Ordered(scene);
            Changes.BeginFrame(scene, scene.MainCamera, width, 960, 0, false, whole, scale, mayShift);
            for (int i = 0; i < _order.Count; i++)
            {
                Renderer r = _order[i];
                // Without an effect this never matches, and each renderer is reported as a single
                // box.
                if (r.IsActiveAndEnabled && r == fx)
                {
                    Changes.Drawn(r, i, parts);
                }
                else if (r.IsActiveAndEnabled)
                {
                    // Stands for a lit mesh whose pixels the host cannot bound, which is why
                    // changes to it are expected to redraw the whole frame.
                    Changes.Drawn(r, i, r is MeshRenderer { Lit: true } ? PixelBounds.Empty : BoundsOf(r));
                }
            }

            for (int i = 0; i < ui.Count; i++)
            {
                UiElement u = ui[i];
                // Something hidden or disabled is simply not reported; its old area has to be
                // found from its absence.
                if (u.IsActiveAndEnabled)
                {
                    // Only the part inside the clip counts. A label scrolled out of its list has
                    // no width or height left here and is reported as drawn with an empty area,
                    // not left out.
                    RectF rect = u.ScreenRect.Intersect(u.ClipRect);
                    Changes.Drawn(u, i, rect.Width > 0 && rect.Height > 0 ? PixelBounds.Around(rect.X, rect.Y, rect.Right, rect.Bottom) : PixelBounds.Empty);
                }
            }

            // Closes the frame once everything drawn has been reported, so the results are read
            // only after this call.
            Changes.EndFrame(false, width, 960);
        }
    }
}
