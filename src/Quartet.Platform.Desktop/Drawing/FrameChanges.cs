using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// What changed on screen since the last drawn frame, from the change stamps that renderers, UI
/// elements, cameras and transforms raise themselves: nothing (the frame need not be drawn), a few
/// areas (each the old and the new place of what changed), or the whole frame.
/// </summary>
/// <remarks>
/// Each drawable is reported with the pixels it touched as it is drawn (<see cref="Drawn(Renderer, int, PixelBounds)"/>).
/// A kind that does not track its own changes, a lit mesh that changed, the camera, the window size
/// and the scene itself make the whole frame redraw, so a new kind of drawable is never left showing
/// an old picture; it only becomes cheap once it raises its stamps and says so.
/// A scroll view that hides what is behind it with a flat colour and is scrolled by whole pixels
/// is not painted again: the painter moves the picture it kept (<see cref="ShiftArea"/>,
/// <see cref="ShiftRows"/>) and paints the rows that scrolled in and whatever else changed.
/// </remarks>
public sealed class FrameChanges
{
    /// <summary>
    /// At most this many separate areas; more are merged. Enough for a view's worth of falling
    /// flakes to stay small areas of their own rather than merge into most of the screen.
    /// </summary>
    public const int MaxAreas = 32;

    /// <summary>Above this share of the canvas a partial redraw saves too little to be worth it.</summary>
    public const float WholeShare = 0.6f;

    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly PixelBounds[] _areas = new PixelBounds[MaxAreas + 1];
    private Scene? _scene;
    private Camera? _camera;
    private int _version = -1;
    private int _width = -1;
    private int _height = -1;
    private int _uiStart = -1;
    private bool _worldHidden;
    private long _cameraStamp;
    private long _cameraMoved;
    private long _drawnAt = -1;
    private bool _untrackedShown;
    private int _frame;
    private int _areaCount;
    private float _scale = 1f;
    private bool _mayShift;
    private UiScrollView? _shifting;
    private int _shiftIndex;
    private float _shiftCanvas;
    private PixelBounds _shiftArea;
    private PixelBounds _shiftScissor;
    private int _shiftRows;

    // The place of the UI element being reported, as the drawer found it.
    private RectF _rect;
    private RectF _clip;

    /// <summary>Whether the frame being drawn is redrawn whole.</summary>
    public bool Whole { get; private set; }

    /// <summary>The areas of the frame being drawn to redraw, in viewport pixels (meaningless when <see cref="Whole"/>).</summary>
    public ReadOnlySpan<PixelBounds> Areas => _areas.AsSpan(0, _areaCount);

    /// <summary>
    /// The area of the kept picture to move before the areas are painted, in viewport pixels: the
    /// pixels of a scrolled view (empty when nothing is moved).
    /// </summary>
    public PixelBounds ShiftArea => _shiftRows == 0 ? PixelBounds.Empty : _shiftArea;

    /// <summary>
    /// How many pixel rows the picture in <see cref="ShiftArea"/> moves up (down when negative): the
    /// row that was at y + n is to be at y. 0 when nothing is moved.
    /// </summary>
    public int ShiftRows => _shiftRows;

    /// <summary>
    /// Whether anything visible may have changed since the last drawn frame. UI elements before
    /// <paramref name="uiStart"/> and, when <paramref name="worldHidden"/>, the world lie under an
    /// opaque panel and do not count.
    /// </summary>
    public bool Pending(Scene scene, Camera? camera, RendererOrder order, IReadOnlyList<UiElement> ui, int width, int height, int uiStart, bool worldHidden, float pixelScale = 1f)
    {
        _scale = pixelScale;
        if (_drawnAt < 0 || FrameShapeChanged(scene, camera, width, height, uiStart, worldHidden) || scene.Version != _version || _untrackedShown)
        {
            return true;
        }

        if (ChangeStamps.Last == _drawnAt)
        {
            return false;
        }

        if (camera is not null && (camera.ChangeStamp != _cameraStamp || camera.Transform.WorldStamp != _cameraMoved))
        {
            return true;
        }

        if (!worldHidden)
        {
            for (int i = 0; i < order.Count; i++)
            {
                Renderer r = order[i];
                if (r.IsActiveAndEnabled && (!_entries.TryGetValue(r, out Entry? e) || e.Differs(r)))
                {
                    return true;
                }
            }
        }

        for (int i = Math.Max(0, uiStart); i < ui.Count; i++)
        {
            UiElement u = ui[i];
            if (u.IsActiveAndEnabled && (!_entries.TryGetValue(u, out Entry? e) || e.Differs(u, i, _scale)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Starts a drawn frame; <paramref name="forceWhole"/> redraws it whole whatever changed, and
    /// <paramref name="mayShift"/> says the painter can move part of its kept picture.
    /// </summary>
    public void BeginFrame(Scene scene, Camera? camera, int width, int height, int uiStart, bool worldHidden, bool forceWhole, float pixelScale = 1f, bool mayShift = false)
    {
        _scale = pixelScale;
        _mayShift = mayShift;
        _shifting = null;
        _shiftRows = 0;
        _frame++;
        _areaCount = 0;
        _untrackedShown = false;
        Whole = forceWhole || _drawnAt < 0 || FrameShapeChanged(scene, camera, width, height, uiStart, worldHidden)
            || (camera is not null && (camera.ChangeStamp != _cameraStamp || camera.Transform.WorldStamp != _cameraMoved));
        if (scene != _scene)
        {
            _entries.Clear();
        }

        _scene = scene;
        _camera = camera;
        _version = scene.Version;
        _width = width;
        _height = height;
        _uiStart = uiStart;
        _worldHidden = worldHidden;
        _cameraStamp = camera?.ChangeStamp ?? 0;
        _cameraMoved = camera?.Transform.WorldStamp ?? 0;
    }

    /// <summary>Reports a renderer of the world (at its place in the order) as drawn, with the pixels it touched.</summary>
    public void Drawn(Renderer r, int index, PixelBounds bounds)
    {
        // Lit meshes are not measured in pixels: a change to one redraws the whole frame. The 3D
        // pass measures its prisms and decals, so theirs redraw only where they were and are.
        bool lit = r is MeshRenderer { Lit: true };
        if (!r.TracksChanges)
        {
            _untrackedShown = true;
            Whole = true;
        }

        Entry e = Track(r, index, bounds, [], false, out bool changed);
        e.Stamp = r.ChangeStamp;
        e.Moved = r.Transform.WorldStamp;
        e.Lit = lit;
        if (changed && lit)
        {
            Whole = true;
        }
    }

    /// <summary>
    /// Reports a renderer of the world drawn as separate small parts (the particles of an effect), with
    /// the pixels of each: a change repaints each part where it was and where it is, not the box
    /// around them all.
    /// </summary>
    public void Drawn(Renderer r, int index, ReadOnlySpan<PixelBounds> parts)
    {
        PixelBounds all = PixelBounds.Empty;
        foreach (PixelBounds p in parts)
        {
            all = all.Union(p);
        }

        Entry e = Track(r, index, all, parts, true, out _);
        e.Stamp = r.ChangeStamp;
        e.Moved = r.Transform.WorldStamp;
        e.Lit = false;
    }

    /// <summary>Reports a UI element (at its place in the order) as drawn, with the pixels it touched.</summary>
    public void Drawn(UiElement u, int index, PixelBounds bounds) => Drawn(u, index, bounds, u.ScreenRect, u.ClipRect);

    /// <summary>
    /// Reports a UI element as drawn, with its <see cref="UiElement.ScreenRect"/> and
    /// <see cref="UiElement.ClipRect"/> as the drawer found them (each a walk up the hierarchy).
    /// </summary>
    public void Drawn(UiElement u, int index, PixelBounds bounds, RectF rect, RectF clip)
    {
        _rect = rect;
        _clip = clip;
        if (!u.TracksChanges)
        {
            _untrackedShown = true;
            Whole = true;
        }

        if (u is UiScrollView view && _mayShift && _shifting is null && !Whole)
        {
            TryShift(view, index);
        }

        Entry e = Track(u, index, bounds, [], false, out _);
        e.Stamp = u.ChangeStamp;
        e.Rect = rect;
        e.Clip = clip;
        e.Fill = u is UiSlider s ? Entry.FillPixels(s, e.Rect, _scale) : 0;
        if (u is UiScrollView v)
        {
            e.Scroll = v.ShownScrollY;
            e.Covered = Covered(e.Rect.Intersect(e.Clip));
        }
    }

    /// <summary>
    /// The pixels a rectangle (canvas pixels) fills: those whose centres lie inside it, as the
    /// rasteriser fills them.
    /// </summary>
    private static PixelBounds Covered(RectF r, float scale)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return PixelBounds.Empty;
        }

        var b = new PixelBounds(
            (int)MathF.Ceiling((r.X * scale) - 0.5f), (int)MathF.Ceiling((r.Y * scale) - 0.5f),
            (int)MathF.Ceiling((r.Right * scale) - 0.5f), (int)MathF.Ceiling((r.Bottom * scale) - 0.5f));
        return b.IsEmpty ? PixelBounds.Empty : b;
    }

    private PixelBounds Covered(RectF r) => Covered(r, _scale);

    /// <summary>
    /// Moves the kept picture of a scroll view instead of painting it again, where that gives the
    /// same pixels: the view hides what is behind it with a flat colour, it was drawn in the last
    /// frame at the same place, and its content moved by whole pixel rows, fewer than it shows.
    /// </summary>
    private void TryShift(UiScrollView view, int index)
    {
        if (!MovesExactly(_scale) || !view.FlatAndOpaque || !_entries.TryGetValue(view, out Entry? e) || e.Seen != _frame - 1 || e.Differs(view, index, _scale, _rect, _clip))
        {
            return;
        }

        RectF shown = _rect.Intersect(_clip);
        PixelBounds area = Covered(shown);
        float canvasMoved = view.ShownScrollY - e.Scroll;
        float moved = canvasMoved * _scale;
        int rows = (int)MathF.Round(moved);
        if (area.IsEmpty || area != e.Covered || rows == 0 || MathF.Abs(moved - rows) > 0.01f || Math.Abs(rows) >= area.Height)
        {
            return;
        }

        _shifting = view;
        _shiftIndex = index;
        _shiftCanvas = canvasMoved;
        _shiftArea = area;
        _shiftRows = rows;

        // What the content draws in the pixels about the view's edges that are not its own (a
        // fractional edge): clipped there, not moved, so painted again.
        _shiftScissor = new PixelBounds((int)MathF.Floor(shown.X * _scale), (int)MathF.Floor(shown.Y * _scale), (int)MathF.Ceiling(shown.Right * _scale), (int)MathF.Ceiling(shown.Bottom * _scale));
    }

    /// <summary>
    /// Whether a picture drawn at this canvas-to-pixel scale and moved by whole pixels equals the
    /// picture drawn moved: where the canvas is drawn at its own size. Scaled, even with every edge
    /// on whole pixels, the rasteriser's sampling of pictures was seen to come out a shade apart
    /// (1 in 255) here and there, so such frames are painted.
    /// </summary>
    public static bool MovesExactly(float scale) => scale == 1f;

    /// <summary>Whether a UI element lies inside the scroll view being moved (and so moves with its picture).</summary>
    private bool InShifted(UiElement u)
    {
        Transform view = _shifting!.Transform;
        for (Transform? t = u.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t == view)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Where pixels that were in a bounds before the move are now, within the moved area.</summary>
    private PixelBounds Moved(PixelBounds b)
    {
        PixelBounds inside = b.Intersect(_shiftArea);
        return inside.IsEmpty ? inside : new PixelBounds(inside.X0, inside.Y0 - _shiftRows, inside.X1, inside.Y1 - _shiftRows).Intersect(_shiftArea);
    }

    /// <summary>
    /// Ends the frame: what was shown before and not now leaves its area to redraw; the areas are
    /// merged, and a frame that changed mostly is redrawn whole.
    /// </summary>
    public void EndFrame(bool drewWhole, int canvasWidth, int canvasHeight)
    {
        foreach (KeyValuePair<object, Entry> pair in _entries)
        {
            if (pair.Value.Seen != _frame)
            {
                // A lit mesh's pixels are not measured: its leaving redraws everything.
                Whole |= pair.Value.Lit;
                AddAreas(pair.Value, [], false);
                _entries.Remove(pair.Key);
            }
        }

        var viewport = new PixelBounds(0, 0, canvasWidth, canvasHeight);
        if (_shifting is not null && !Whole)
        {
            // The rows the move leaves uncovered, and the view's part-filled edge pixels.
            PixelBounds a = _shiftArea = _shiftArea.Intersect(viewport);
            int rows = _shiftRows;
            AddArea(rows > 0 ? new PixelBounds(a.X0, a.Y1 - rows, a.X1, a.Y1) : new PixelBounds(a.X0, a.Y0, a.X1, a.Y0 - rows));
            PixelBounds s = _shiftScissor;
            AddArea(new PixelBounds(s.X0, s.Y0, s.X1, a.Y0));
            AddArea(new PixelBounds(s.X0, a.Y1, s.X1, s.Y1));
            AddArea(new PixelBounds(s.X0, a.Y0, a.X0, a.Y1));
            AddArea(new PixelBounds(a.X1, a.Y0, s.X1, a.Y1));
        }

        long area = 0;
        for (int i = 0; i < _areaCount; i++)
        {
            area += _areas[i].Area;
        }

        if (drewWhole || area > WholeShare * canvasWidth * canvasHeight)
        {
            Whole = true;
        }

        if (Whole)
        {
            // Everything is painted: nothing to move.
            _shiftRows = 0;
            _areas[0] = viewport;
            _areaCount = 1;
        }
        else
        {
            int kept = 0;
            for (int i = 0; i < _areaCount; i++)
            {
                PixelBounds a = _areas[i].Intersect(viewport);
                if (!a.IsEmpty)
                {
                    _areas[kept++] = a;
                }
            }

            _areaCount = kept;
        }

        _drawnAt = ChangeStamps.Last;
    }

    /// <summary>Forgets everything, so the next frame is drawn whole (a lost picture, a new device).</summary>
    public void Reset()
    {
        _drawnAt = -1;
        _entries.Clear();
    }

    private bool FrameShapeChanged(Scene scene, Camera? camera, int width, int height, int uiStart, bool worldHidden) =>
        scene != _scene || camera != _camera || width != _width || height != _height || uiStart != _uiStart || worldHidden != _worldHidden;

    private Entry Track(object item, int index, PixelBounds bounds, ReadOnlySpan<PixelBounds> parts, bool inParts, out bool changed)
    {
        if (!_entries.TryGetValue(item, out Entry? e))
        {
            e = new Entry();
            _entries[item] = e;
            changed = true;
        }
        else
        {
            changed = item switch
            {
                Renderer r => e.Differs(r),
                UiElement u => e.Differs(u, index, _scale, _rect, _clip),
                _ => true,
            };
        }

        if (_shifting is not null && item is UiElement ui && index > _shiftIndex && e.Seen == _frame - 1)
        {
            if (InShifted(ui))
            {
                if (changed && e.MovedOnly(ui, index, _rect, _clip, _shiftCanvas, _scale))
                {
                    // Its pixels move with the picture; what scrolls into view is painted with the uncovered rows.
                    changed = false;
                    e.Bounds = bounds;
                }
            }
            else if (!changed && e.Bounds == bounds)
            {
                // Drawn over the moved view: the move carried its pixels off, so it is painted again where it is.
                AddArea(bounds.Intersect(_shiftArea));
                AddArea(Moved(bounds));
            }
        }

        // A change repaints where the drawable was and where it is now; a still one only had to be measured.
        if (changed || e.Bounds != bounds)
        {
            AddAreas(e, parts, inParts);
            if (!inParts)
            {
                AddArea(bounds);
            }
        }

        e.Index = index;
        e.Bounds = bounds;
        e.Seen = _frame;
        e.KeepParts(parts, inParts);
        return e;
    }

    /// <summary>The areas of what an entry showed, and of the parts it shows now: a part near where it was is one area with it.</summary>
    private void AddAreas(Entry e, ReadOnlySpan<PixelBounds> parts, bool inParts)
    {
        if (_shifting is not null)
        {
            // What it showed inside the moved view was moved too: painted again there as well.
            AddArea(Moved(e.Bounds));
            for (int i = 0; i < e.PartCount; i++)
            {
                AddArea(Moved(e.Parts[i]));
            }
        }

        if (!e.HasParts)
        {
            AddArea(e.Bounds);
            foreach (PixelBounds p in parts)
            {
                AddArea(p);
            }

            return;
        }

        int n = Math.Max(e.PartCount, inParts ? parts.Length : 0);
        for (int i = 0; i < n; i++)
        {
            PixelBounds was = i < e.PartCount ? e.Parts[i] : PixelBounds.Empty;
            PixelBounds now = inParts && i < parts.Length ? parts[i] : PixelBounds.Empty;
            if (was.Touches(now))
            {
                AddArea(was.Union(now));
            }
            else
            {
                AddArea(was);
                AddArea(now);
            }
        }
    }

    private void AddArea(PixelBounds b)
    {
        if (b.IsEmpty)
        {
            return;
        }

        // Areas that touch become one, as often as that makes more touch.
        for (int i = 0; i < _areaCount; i++)
        {
            if (_areas[i].Touches(b))
            {
                b = b.Union(_areas[i]);
                _areas[i] = _areas[--_areaCount];
                i = -1;
            }
        }

        _areas[_areaCount++] = b;
        if (_areaCount > MaxAreas)
        {
            MergeClosestPair();
        }
    }

    private void MergeClosestPair()
    {
        int bestA = 0, bestB = 1;
        long bestGrowth = long.MaxValue;
        for (int a = 0; a < _areaCount; a++)
        {
            for (int b = a + 1; b < _areaCount; b++)
            {
                long growth = _areas[a].Union(_areas[b]).Area - _areas[a].Area - _areas[b].Area;
                if (growth < bestGrowth)
                {
                    bestGrowth = growth;
                    bestA = a;
                    bestB = b;
                }
            }
        }

        _areas[bestA] = _areas[bestA].Union(_areas[bestB]);
        _areas[bestB] = _areas[--_areaCount];
    }

    private sealed class Entry
    {
        public long Stamp;
        public long Moved;
        public RectF Rect;
        public RectF Clip;
        public int Index;
        public int Seen;
        public bool Lit;
        public PixelBounds Bounds;
        public PixelBounds[] Parts = [];
        public int PartCount;
        public bool HasParts;

        public void KeepParts(ReadOnlySpan<PixelBounds> parts, bool inParts)
        {
            HasParts = inParts;
            PartCount = inParts ? parts.Length : 0;
            if (Parts.Length < PartCount)
            {
                Parts = new PixelBounds[PartCount * 2];
            }

            parts.CopyTo(Parts);
        }

        // Not the place in the order: renderers sort by their own (stamped) sorting order and creation,
        // so one leaving or coming does not change how the others overlap.
        public bool Differs(Renderer r) => r.ChangeStamp != Stamp || r.Transform.WorldStamp != Moved;

        public int Fill;

        /// <summary>For a scroll view: how far its content was shown scrolled, and the pixels it filled.</summary>
        public float Scroll;
        public PixelBounds Covered;

        /// <summary>Whether a UI element differs only by being carried up by a scroll of <paramref name="canvasMoved"/>.</summary>
        public bool MovedOnly(UiElement u, int index, RectF rect, RectF clip, float canvasMoved, float scale)
        {
            const float Near = 1e-3f;
            RectF was = Rect;
            return u.ChangeStamp == Stamp && index == Index && clip == Clip
                && MathF.Abs(rect.X - was.X) < Near && MathF.Abs(rect.Y - (was.Y - canvasMoved)) < Near
                && MathF.Abs(rect.Width - was.Width) < Near && MathF.Abs(rect.Height - was.Height) < Near
                && (u is not UiSlider s || FillPixels(s, rect, scale) == Fill);
        }

        public bool Differs(UiElement u, int index, float scale) => Differs(u, index, scale, u.ScreenRect, u.ClipRect);

        public bool Differs(UiElement u, int index, float scale, RectF rect, RectF clip)
        {
            return u.ChangeStamp != Stamp || index != Index || rect != Rect || clip != Clip
                || (u is UiSlider s && FillPixels(s, rect, scale) != Fill);
        }

        /// <summary>The pixel columns a bar's fill covers: those whose centres lie inside it.</summary>
        public static int FillPixels(UiSlider s, RectF rect, float scale)
        {
            float x0 = rect.X * scale, x1 = x0 + (rect.Width * s.Fraction * scale);
            return (int)MathF.Ceiling(x1 - 0.5f) - (int)MathF.Ceiling(x0 - 0.5f);
        }
    }
}
