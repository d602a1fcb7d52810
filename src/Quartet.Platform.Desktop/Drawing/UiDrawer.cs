/*
 * Turns an ordered list of UI elements into quads and glyphs in a QuadBatch, working in canvas
 * units that are multiplied by the frame's scale on the way to the batch. BeginFrame has to set
 * that scale before anything is drawn. FirstVisible can supply the start index for Draw, which
 * culls, clips and dispatches each element by type. Panels, buttons and images end in a flat fill,
 * a stretched picture or a nine-slice, while text goes through a layout cached per component and
 * rebuilt when its inputs change. A picture missing from the atlas is logged once per name.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// The engine's UI model, back to front, in viewport pixels: canvas rectangles are scaled here and
/// text is rasterised at the scaled size, so the UI stays sharp in a large window.
/// </summary>
public sealed class UiDrawer
{
    private static readonly Rgba FocusRing = new(255, 214, 92);
    private static readonly Rgba HoverSheen = new(255, 255, 255, 80);

    private readonly PictureAtlas _atlas;
    private readonly Fonts _fonts;
    private readonly ILog _log;
    /// <summary>
    /// One layout per component, found by identity and not by Equals. A component therefore has
    /// room for a single text: laying out a second one under the same owner overwrites the first.
    /// </summary>
    private readonly Dictionary<Component, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Picture names already logged as missing. It outlives scene changes, so a name is reported
    /// once in the life of the drawer.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Built once and reused, so wrapping needs no new closure per call. It reads _measureFont when
    /// invoked, which is why Layout sets that field before it calls TextWrap.
    /// </summary>
    private readonly Func<string, float> _measure;
    private DynamicSpriteFont? _measureFont;
    private Scene? _scene;
    private float _scale = 1f;

    public UiDrawer(PictureAtlas atlas, Fonts fonts, ILog log)
    {
        _atlas = atlas;
        _fonts = fonts;
        _log = log;
        _measure = s => _measureFont!.MeasureString(s).X;
    }

    /// <summary>Sets the canvas-to-pixel scale of this frame; a new scene lets go of the old one's text layouts.</summary>
    public void BeginFrame(Scene scene, float scale)
    {
        // The cache holds its components strongly, so without the clear the old scene's elements
        // would stay in memory.
        if (scene != _scene)
        {
            _scene = scene;
            _layouts.Clear();
        }

        // A new scale needs no clearing of the cache: pixel size and maximum width are derived
        // from it, and Layout compares both before it reuses an entry.
        _scale = scale;
    }

    /// <summary>
    /// Draws the elements from <paramref name="start"/> on (those before lie under an opaque panel);
    /// each is reported to <paramref name="changes"/> with the pixels it touched.
    /// </summary>
    public void Draw(IReadOnlyList<UiElement> ordered, QuadBatch batch, System.Numerics.Vector2 canvas, int start = 0, FrameChanges? changes = null)
    {
        var whole = new RectF(0, 0, canvas.X, canvas.Y);
        // FirstVisible answers −1 when nothing covers the canvas; the clamp turns that into
        // drawing from the first element.
        for (int i = Math.Max(0, start); i < ordered.Count; i++)
        {
            UiElement e = ordered[i];
            if (!e.IsActiveAndEnabled)
            {
                continue;
            }

            RectF clip = e.ClipRect;
            RectF rect = e.ScreenRect;
            if (clip.Width <= 0 || clip.Height <= 0 || rect.Intersect(clip).Width <= 0 || rect.Intersect(clip).Height <= 0)
            {
                // Shown, but nowhere on screen: still reported, so it is not taken for gone.
                changes?.Drawn(e, i, PixelBounds.Empty, rect, clip);
                continue;
            }

            // A clip equal to the whole canvas cuts nothing off, so it is passed as no clip at
            // all.
            batch.SetClip(clip == whole ? null : ToPixels(clip));
            batch.BeginItem();
            DrawElement(e, rect, batch);
            // The batch measures the touched pixels itself, since the element's rectangle is not
            // enough: a button's focus ring and its hover shift reach outside it.
            changes?.Drawn(e, i, batch.EndItem(), rect, clip);
        }

        // The clip is batch state; left set, the last element's clip would also cut whatever is
        // drawn next.
        batch.SetClip(null);
    }

    /// <summary>
    /// The element from which on everything is drawn: the last shown, opaque, flat panel over the
    /// whole canvas hides what lies before it, and the world. −1 when there is none.
    /// </summary>
    public int FirstVisible(IReadOnlyList<UiElement> ordered, System.Numerics.Vector2 canvas)
    {
        // Searching from the front makes the first hit the topmost cover. For a full panel, a
        // label, another full panel and a button the answer is 2, and the first two are skipped.
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            // The exact type test keeps subclasses of UiPanel out, as they may draw something
            // other than a plain panel. Any alpha below 255, a picture with see-through pixels or
            // a sliced border also disqualifies the panel.
            if (ordered[i] is UiPanel p && p.GetType() == typeof(UiPanel) && p.IsActiveAndEnabled && p.Color.A == 255
                && (p.Picture is null || _atlas.IsOpaque(p.Picture)) && p.SliceBorder <= 0)
            {
                // The clip has to cover the canvas as well as the rectangle: a full-size panel
                // inside a smaller clip leaves the rest of the screen uncovered.
                RectF r = p.ScreenRect, c = p.ClipRect;
                if (r.X <= 0 && r.Y <= 0 && r.Right >= canvas.X && r.Bottom >= canvas.Y && c.X <= 0 && c.Y <= 0 && c.Right >= canvas.X && c.Bottom >= canvas.Y)
                {
                    return i;
                }
            }
        }

        return -1;
    }

    /// <summary>
    /// An element of a type not listed draws nothing, yet Draw still reports it with whatever
    /// bounds the batch returns.
    /// </summary>
    private void DrawElement(UiElement e, RectF rect, QuadBatch batch)
    {
        switch (e)
        {
            case UiButton button:
                DrawButton(button, rect, batch);
                break;
            case UiImage image:
                DrawImage(image, rect, batch);
                break;
            case UiPanel panel:
                DrawPanel(panel.Picture, panel.SliceBorder, panel.Color, rect, batch);
                break;
            case UiLabel label:
                DrawText(label, label.Text, label.FontSize, label.Color, label.Align, label.Wrap, label.Bold, rect, batch);
                break;
            case UiSlider slider:
                DrawSlider(slider, rect, batch);
                break;
        }
    }

    /// <summary>Draws a line of text at a canvas point in a canvas size (debug overlay, notices).</summary>
    public void DrawLine(System.Text.StringBuilder text, float x, float y, float size, Rgba color, QuadBatch batch)
    {
        if (!_fonts.Available)
        {
            return;
        }

        DynamicSpriteFont font = _fonts.Get(Fonts.PixelSizeFor(size, _scale));
        font.DrawText(batch, text, new Vector2(x * _scale, y * _scale), Colors.Premultiplied(color));
    }

    /// <summary>A picture stretched over the whole canvas, behind everything.</summary>
    /// <returns>Whether it covers the canvas opaquely, so nothing needs painting below it.</returns>
    public bool Backdrop(string picture, System.Numerics.Vector2 canvas, QuadBatch batch)
    {
        if (!TryPicture(picture, out AtlasRegion region))
        {
            return false;
        }

        // An opaque picture replaces what is below without blending; at its own size, nearest-pixel
        // sampling gives the same pixels for less work.
        bool opaque = _atlas.IsOpaque(picture);
        // The tolerance absorbs float error in the product. A 640 by 360 canvas at scale 2 matches
        // a 1280 by 720 picture, and no resampling is needed.
        bool oneToOne = MathF.Abs((canvas.X * _scale) - region.Rect.Width) < 0.01f && MathF.Abs((canvas.Y * _scale) - region.Rect.Height) < 0.01f;
        batch.SetOpaque(opaque);
        batch.SetPointSampling(oneToOne);
        Picture(region, new RectF(0, 0, canvas.X, canvas.Y), Rgba.White, batch);
        // Both modes are batch state and go back to off, because later quads and glyphs rely on
        // blending and on the default sampling.
        batch.SetOpaque(false);
        batch.SetPointSampling(false);
        return opaque;
    }

    /// <summary>
    /// Fills a canvas rectangle from a single point of the white texture: both UV corners are
    /// equal, so the vertex colour alone decides the result. A fully transparent colour adds no
    /// quad.
    /// </summary>
    public void FillRect(RectF rect, Rgba color, QuadBatch batch)
    {
        if (color.A == 0)
        {
            return;
        }

        Vector2 uv = _atlas.WhiteUv;
        batch.Rect(_atlas.WhiteTexture, rect.X * _scale, rect.Y * _scale, rect.Width * _scale, rect.Height * _scale, new Vector4(uv.X, uv.Y, uv.X, uv.Y), Colors.Premultiplied(color));
    }

    /// <summary>
    /// Rounds outwards, so a fractional clip never cuts off a partly covered pixel. At scale 1.5, a
    /// span from 10.2 to 20.2 becomes 15.3 to 30.3 and then pixels 15 to 31, a width of 16. An
    /// inverted rectangle ends up with size 0 instead of a negative one.
    /// </summary>
    private Rectangle ToPixels(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X * _scale), y0 = (int)MathF.Floor(r.Y * _scale);
        int x1 = (int)MathF.Ceiling(r.Right * _scale), y1 = (int)MathF.Ceiling(r.Bottom * _scale);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawButton(UiButton button, RectF rect, QuadBatch batch)
    {
        // The order of the tests is the priority: disabled wins over pressed, and pressed over
        // hovered. The shift is applied to rect itself, so ring, face, icon and text all move
        // together.
        Rgba panel = button.Color, text = button.TextColor;
        if (!button.Interactable)
        {
            panel = Colors.Greyed(panel);
            text = Colors.Greyed(text);
        }
        else if (button.IsPressed)
        {
            panel = Colors.Darken(panel, 0.8f);
            text = Colors.Darken(text, 0.9f);
            rect = rect.Offset(0, 2);
        }
        else if (button.IsHovered)
        {
            panel = Colors.Lighten(panel, 0.35f);
            rect = rect.Offset(0, -3);
        }

        if (button.HasFocus)
        {
            // Growing by exactly the thickness puts the ring just outside the face, so the panel
            // drawn next does not cover it.
            Outline(rect, 3f, 3f, FocusRing, batch);
        }

        DrawPanel(button.Picture, button.SliceBorder, panel, rect, batch);
        if (button.IsHovered && button.Interactable && !button.IsPressed)
        {
            // A soft sheen over the whole face, so a dark card lights up too.
            DrawPanel(button.Picture, button.SliceBorder, HoverSheen, rect, batch);
        }

        float iconWidth = 0, iconHeight = 0, gap = 0;
        AtlasRegion icon = default;
        bool hasIcon = button.Icon is { } iconName && TryPicture(iconName, out icon);
        if (hasIcon)
        {
            // The icon takes up to 60 % of the button's height but is not enlarged beyond its
            // picture size in canvas units; the width follows the picture's proportions. In a
            // button 50 high, a 40 by 40 icon becomes 30 by 30, with a gap of 7.5 if there is
            // text.
            iconHeight = MathF.Min(rect.Height * 0.6f, icon.Rect.Height);
            iconWidth = iconHeight * icon.Rect.Width / Math.Max(1, icon.Rect.Height);
            gap = button.Text.Length > 0 ? rect.Height * 0.15f : 0;
        }

        float textWidth = 0;
        TextLayout? layout = null;
        if (button.Text.Length > 0 && _fonts.Available)
        {
            layout = Layout(button, button.Text, button.FontSize, false, false, rect.Width);
            // Layout widths are in pixels, so dividing by the scale brings them back to the canvas
            // units of the icon and gap. The first line alone sets the width used for centring.
            textWidth = layout.Widths.Count > 0 ? layout.Widths[0] / _scale : 0;
        }

        // Icon, gap and text are centred as one block. With 30, 7.5 and 80 in a button 200 wide,
        // the block is 117.5 and starts 41.25 from the left edge.
        float left = rect.X + ((rect.Width - (iconWidth + gap + textWidth)) / 2f);
        if (hasIcon)
        {
            var r = new RectF(left, rect.Y + ((rect.Height - iconHeight) / 2f), iconWidth, iconHeight);
            Picture(icon, r, button.Interactable ? Rgba.White : Colors.Greyed(Rgba.White), batch);
        }

        if (layout is not null)
        {
            // The text's place is already settled by left, so the layout is drawn left-aligned in
            // a box of its own width.
            var textRect = new RectF(left + iconWidth + gap, rect.Y, textWidth, rect.Height);
            DrawLayout(layout, text, TextAlign.Left, false, textRect, batch);
        }
    }

    private void DrawImage(UiImage image, RectF rect, QuadBatch batch)
    {
        // Without a picture to take proportions from, the image is drawn like a panel. A missing
        // name is looked up again there, but TryPicture logs it only once.
        if (image.Picture is null || !image.PreserveAspect || !TryPicture(image.Picture, out AtlasRegion region))
        {
            DrawPanel(image.Picture, image.SliceBorder, image.Color, rect, batch);
            return;
        }

        float aspect = region.Rect.Width / (float)Math.Max(1, region.Rect.Height);
        float w = rect.Width, h = rect.Height;
        // The side that is too long shrinks to the picture's proportions and the result is
        // centred. A 100 by 50 picture in a 300 by 100 rectangle has aspect 2 against 3, so it is
        // drawn 200 by 100 with 50 free on either side.
        if (w / Math.Max(1e-3f, h) > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        Picture(region, new RectF(rect.X + ((rect.Width - w) / 2f), rect.Y + ((rect.Height - h) / 2f), w, h), image.Color, batch);
    }

    /// <summary>
    /// Picks the cheapest form that fits: nothing for a transparent colour, a flat fill without a
    /// usable picture, one quad without a border, otherwise nine slices.
    /// </summary>
    private void DrawPanel(string? picture, float border, Rgba color, RectF rect, QuadBatch batch)
    {
        if (color.A == 0)
        {
            return;
        }

        if (picture is null || !TryPicture(picture, out AtlasRegion region))
        {
            FillRect(rect, color, batch);
            return;
        }

        if (border <= 0)
        {
            Picture(region, rect, color, batch);
            return;
        }

        NineSlice(region, border, rect, color, batch);
    }

    private void NineSlice(AtlasRegion region, float border, RectF rect, Rgba color, QuadBatch batch)
    {
        Rectangle src = region.Rect;
        // The border is held to half the picture's shorter side, so opposite slices cannot overlap
        // in the source. A border of 20 on a 32 by 32 picture becomes 16, which leaves no middle.
        float b = MathF.Min(border, MathF.Min(src.Width, src.Height) / 2f);

        // Corners keep their picture size in canvas pixels unless the rectangle is too small for two.
        float dx = MathF.Min(b, rect.Width / 2f), dy = MathF.Min(b, rect.Height / 2f);
        float pw = region.Texture.Width, ph = region.Texture.Height;
        Span<float> xs = [rect.X, rect.X + dx, rect.Right - dx, rect.Right];
        Span<float> ys = [rect.Y, rect.Y + dy, rect.Bottom - dy, rect.Bottom];
        // Source cuts use b while the target cuts use dx and dy, so in a small rectangle the
        // corners are squeezed, not cropped.
        Span<float> us = [src.X / pw, (src.X + b) / pw, (src.Right - b) / pw, src.Right / pw];
        Span<float> vs = [src.Y / ph, (src.Y + b) / ph, (src.Bottom - b) / ph, src.Bottom / ph];
        Color c = Colors.Premultiplied(color);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
                // Slices without area are left out, such as the middle column when the rectangle
                // is no wider than two corners.
                if (w <= 0 || h <= 0)
                {
                    continue;
                }

                batch.Rect(region.Texture, xs[col] * _scale, ys[row] * _scale, w * _scale, h * _scale, new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]), c);
            }
        }
    }

    private void Picture(AtlasRegion region, RectF rect, Rgba color, QuadBatch batch)
    {
        float pw = region.Texture.Width, ph = region.Texture.Height;
        var uv = new Vector4(region.Rect.X / pw, region.Rect.Y / ph, region.Rect.Right / pw, region.Rect.Bottom / ph);
        batch.Rect(region.Texture, rect.X * _scale, rect.Y * _scale, rect.Width * _scale, rect.Height * _scale, uv, Colors.Premultiplied(color));
    }

    /// <summary>
    /// The fill lies over the back and grows from the left: a fraction of 0.25 on a slider 200 wide
    /// paints 50.
    /// </summary>
    private void DrawSlider(UiSlider slider, RectF rect, QuadBatch batch)
    {
        FillRect(rect, slider.Back, batch);
        float f = slider.Fraction;
        if (f > 0)
        {
            FillRect(new RectF(rect.X, rect.Y, rect.Width * f, rect.Height), slider.Fill, batch);
        }
    }

    /// <summary>
    /// Four strips that do not overlap: the side strips start below the top one and end above the
    /// bottom one, so a translucent colour would not darken at the corners. Around 100 by 40 with
    /// grow and thickness 3, the outer box is 106 by 46 and the sides are 40 high.
    /// </summary>
    private void Outline(RectF rect, float grow, float thickness, Rgba color, QuadBatch batch)
    {
        var o = new RectF(rect.X - grow, rect.Y - grow, rect.Width + (2 * grow), rect.Height + (2 * grow));
        FillRect(new RectF(o.X, o.Y, o.Width, thickness), color, batch);
        FillRect(new RectF(o.X, o.Bottom - thickness, o.Width, thickness), color, batch);
        FillRect(new RectF(o.X, o.Y + thickness, thickness, o.Height - (2 * thickness)), color, batch);
        FillRect(new RectF(o.Right - thickness, o.Y + thickness, thickness, o.Height - (2 * thickness)), color, batch);
    }

    private void DrawText(Component owner, string text, float fontSize, Rgba color, TextAlign align, bool wrap, bool bold, RectF rect, QuadBatch batch)
    {
        if (text.Length == 0 || color.A == 0 || !_fonts.Available)
        {
            return;
        }

        TextLayout layout = Layout(owner, text, fontSize, wrap, bold, rect.Width);
        DrawLayout(layout, color, align, bold, rect, batch);
    }

    /// <summary>
    /// Works in pixels throughout, as the layout's widths and line height already are, so only rect
    /// is scaled here. The lines are centred vertically as a block: at scale 2, a rectangle at y 10
    /// and 40 high spans 20 to 100, and two lines of 30 start at 30 and 60. A block taller than its
    /// rectangle sticks out equally above and below.
    /// </summary>
    private void DrawLayout(TextLayout layout, Rgba color, TextAlign align, bool bold, RectF rect, QuadBatch batch)
    {
        DynamicSpriteFont font = _fonts.Get(layout.PixelSize);
        Color c = Colors.Premultiplied(color);
        float left = rect.X * _scale, width = rect.Width * _scale;
        float blockHeight = layout.LineHeight * layout.Lines.Count;
        float y = (rect.Y * _scale) + (((rect.Height * _scale) - blockHeight) / 2f);
        float boldOffset = bold ? Fonts.BoldOffset(layout.PixelSize) : 0;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float w = layout.Widths[i];
            float x = align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => left + width - w,
                _ => left + ((width - w) / 2f),
            };

            // Whole pixels keep the glyphs sharp. Halves go down the screen, not to the even pixel, so
            // a label moved by whole pixels (a scroll) lands on the same pixels, moved.
            var at = new Vector2(MathF.Round(x), RoundHalfUp(y));
            font.DrawText(batch, layout.Lines[i], at, c);
            if (bold)
            {
                // Bold is the same line drawn again slightly to the right; Layout adds that offset
                // to the width, so right-aligned and centred text allow for it.
                font.DrawText(batch, layout.Lines[i], at + new Vector2(boldOffset, 0), c);
            }

            y += layout.LineHeight;
        }
    }

    /// <summary>The nearest whole number, halves rounded up; moved by a whole number, it moves by the same.</summary>
    public static float RoundHalfUp(float y)
    {
        // 2.5 gives 3 and 3.5 gives 4, one apart as they went in, where MathF.Round would give 2
        // and 4. Floor keeps this true below zero: −0.5 has the floor −1 and gives 0.
        float whole = MathF.Floor(y);
        return y - whole >= 0.5f ? whole + 1 : whole;
    }

    /// <summary>
    /// Returns the owner's cached layout if text, pixel size, maximum width, wrap and bold all
    /// match, and otherwise refills the same object. The result is thus valid until the next call
    /// for that owner.
    /// </summary>
    private TextLayout Layout(Component owner, string text, float fontSize, bool wrap, bool bold, float canvasWidth)
    {
        int px = Fonts.PixelSizeFor(fontSize, _scale);
        float maxWidth = canvasWidth * _scale;
        if (!_layouts.TryGetValue(owner, out TextLayout? layout))
        {
            layout = new TextLayout();
            _layouts[owner] = layout;
        }
        else if (layout.Matches(text, px, maxWidth, wrap, bold))
        {
            return layout;
        }

        DynamicSpriteFont font = _fonts.Get(px);
        layout.Text = text;
        layout.PixelSize = px;
        layout.MaxWidth = maxWidth;
        layout.Wrap = wrap;
        layout.Bold = bold;
        layout.LineHeight = font.LineHeight;
        _measureFont = font;
        if (wrap)
        {
            TextWrap.Wrap(text, maxWidth, _measure, layout.Lines);
        }
        else
        {
            // The object is reused, so lines of the previous text have to go before new ones are
            // added.
            layout.Lines.Clear();

            // Most texts are one line (numbers, times): keep them without splitting, so a changing display allocates nothing.
            if (text.IndexOf('\n') < 0)
            {
                layout.Lines.Add(text);
            }
            else
            {
                // Windows line ends are reduced first, so that no carriage return stays at the end
                // of a line to be measured and drawn.
                layout.Lines.AddRange(text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'));
            }
        }

        // Widths runs parallel to Lines, and DrawLayout reads both with one index, so it is
        // rebuilt whenever the lines are.
        layout.Widths.Clear();
        float extra = bold ? Fonts.BoldOffset(px) : 0;
        foreach (string line in layout.Lines)
        {
            layout.Widths.Add(line.Length == 0 ? 0 : font.MeasureString(line).X + extra);
        }

        return layout;
    }

    /// <summary>
    /// On false the region must not be used: panels fall back to a flat fill, a button leaves its
    /// icon out and Backdrop draws nothing.
    /// </summary>
    private bool TryPicture(string name, out AtlasRegion region)
    {
        if (_atlas.TryGet(name, out region))
        {
            return true;
        }

        if (_warned.Add(name))
        {
            _log.Warn($"UI picture \"{name}\" is not in the atlas; drawn as a flat colour");
        }

        return false;
    }
}
