/*
 * Folds the state that decides a frame's pixels into one 64-bit number, which a caller can compare
 * with that of the last frame. `Of` threads a running hash through scene, size, camera, renderers
 * and then UI elements, handing each element to `MixElement` and its panel part to `MixPanel`. The
 * typed `Mix` overloads break a value down until the `int` one does the arithmetic. Order counts,
 * so the same values mixed in another sequence give another result. No state is kept between
 * calls, and object identities enter the hash, so it has meaning only within the running process.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// A fingerprint of everything a frame shows: the camera, every renderer and every UI element with
/// the properties that change their pixels. Two frames with the same fingerprint look the same, so
/// a still scene (a menu waiting for the player) can be shown again from its last picture.
/// </summary>
public static class FrameSignature
{
    /// <summary>
    /// The 64-bit FNV offset basis and prime. Each step here takes 32 bits instead of FNV's single
    /// byte, so results differ from a standard FNV-1a.
    /// </summary>
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <param name="pixelScale">Canvas-to-window scale; a slider's fill counts in whole window pixels.</param>
    public static ulong Of(Scene scene, Camera? camera, RendererOrder renderers, IReadOnlyList<UiElement> ui, int width, int height, float pixelScale)
    {
        ulong h = Offset;
        h = Mix(h, RuntimeHelpers.GetHashCode(scene));
        h = Mix(h, scene.Version);
        h = Mix(h, width);
        h = Mix(h, height);
        if (camera is not null)
        {
            h = Mix(h, camera.Transform.Position);
            h = Mix(h, camera.Transform.Rotation);
            h = Mix(h, camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView);
            h = Mix(h, camera.Background);
            h = Mix(h, camera.BackgroundPicture);
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            // A hidden renderer adds nothing, so changes to it leave the hash alone; UI elements
            // are mixed even when inactive.
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            h = Mix(h, r.Transform.WorldMatrix);
            h = Mix(h, r.Color);
            h = Mix(h, r.SortingOrder);
            switch (r)
            {
                case SpriteRenderer s:
                    h = Mix(h, RuntimeHelpers.GetHashCode(s.Sprite));
                    h = Mix(h, s.FlipX ? 1 : 0);
                    break;
                case MeshRenderer m:
                    // Only the array's identity is taken, not its contents, so vertices edited in
                    // place show up only through `Version`.
                    h = Mix(h, RuntimeHelpers.GetHashCode(m.Vertices));
                    h = Mix(h, m.Version);
                    h = Mix(h, m.Lit ? 1 : 0);
                    break;
                case TrailRenderer t:
                    h = Mix(h, t.Version);
                    break;
                case ParticleEffect p:
                    h = Mix(h, p.Version);
                    break;
            }
        }

        for (int i = 0; i < ui.Count; i++)
        {
            h = MixElement(h, ui[i], pixelScale);
        }

        return h;
    }

    private static ulong MixElement(ulong h, UiElement e, float pixelScale)
    {
        h = Mix(h, e.IsActiveAndEnabled ? 1 : 0);
        RectF r = e.ScreenRect;
        h = Mix(h, new Vector4(r.X, r.Y, r.Width, r.Height));
        RectF c = e.ClipRect;
        h = Mix(h, new Vector4(c.X, c.Y, c.Width, c.Height));
        switch (e)
        {
            // Buttons are panels too, so this case has to stand before `UiPanel`, which would
            // otherwise take them.
            case UiButton b:
                h = MixPanel(h, b);
                h = Mix(h, b.Text);
                h = Mix(h, b.Icon);
                h = Mix(h, b.FontSize);
                h = Mix(h, b.TextColor);
                // One bit per flag keeps the combinations apart: pressed and interactable without
                // focus gives 1 | 4 = 5.
                h = Mix(h, (b.IsPressed ? 1 : 0) | (b.HasFocus ? 2 : 0) | (b.Interactable ? 4 : 0));
                break;
            case UiPanel p:
                h = MixPanel(h, p);
                if (p is UiImage image)
                {
                    h = Mix(h, image.PreserveAspect ? 1 : 0);
                }

                break;
            case UiLabel l:
                h = Mix(h, l.Text);
                h = Mix(h, l.FontSize);
                h = Mix(h, l.Color);
                h = Mix(h, (int)l.Align | (l.Bold ? 8 : 0) | (l.Wrap ? 16 : 0));
                break;
            case UiSlider s:
                // Rounding hides movement too small to see: at width 200 and scale 1.5, fractions
                // 0.5 and 0.501 both give 150.
                h = Mix(h, (int)MathF.Round(s.Fraction * r.Width * pixelScale));
                h = Mix(h, s.Back);
                h = Mix(h, s.Fill);
                break;
        }

        return h;
    }

    private static ulong MixPanel(ulong h, UiPanel p)
    {
        h = Mix(h, p.Picture);
        h = Mix(h, p.Color);
        h = Mix(h, p.SliceBorder);
        if (p is UiScrollView view)
        {
            h = Mix(h, view.ScrollY);
        }

        return h;
    }

    // Strings by identity: the displays reuse their cached texts, and a new text with the same
    // characters only costs one redraw.
    private static ulong Mix(ulong h, string? s) => Mix(h, s is null ? 0 : RuntimeHelpers.GetHashCode(s));

    private static ulong Mix(ulong h, Rgba c) => Mix(h, (c.R << 24) | (c.G << 16) | (c.B << 8) | c.A);

    private static ulong Mix(ulong h, float f) => Mix(h, BitConverter.SingleToInt32Bits(f));

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, Vector4 v) => Mix(Mix(Mix(Mix(h, v.X), v.Y), v.Z), v.W);

    private static ulong Mix(ulong h, Quaternion q) => Mix(Mix(Mix(Mix(h, q.X), q.Y), q.Z), q.W);

    private static ulong Mix(ulong h, Matrix4x4 m) =>
        Mix(Mix(Mix(Mix(h, new Vector4(m.M11, m.M12, m.M21, m.M22)), new Vector4(m.M41, m.M42, m.M43, m.M33)), m.M13), m.M31);

    /// <summary>
    /// The cast to `uint` stops a negative value from spreading its sign into the upper half: -1
    /// flips just the low 32 bits. `unchecked` lets the product wrap even in a checked build.
    /// </summary>
    private static ulong Mix(ulong h, int v)
    {
        unchecked
        {
            h ^= (uint)v;
            return h * Prime;
        }
    }

    /// <summary>
    /// Low half first, then high: 0x100000002 is mixed as 2, then 1.
    /// </summary>
    private static ulong Mix(ulong h, long v) => Mix(Mix(h, (int)v), (int)(v >> 32));
}
