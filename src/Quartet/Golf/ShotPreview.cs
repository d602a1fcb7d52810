using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>
/// A dotted line along the path a shot would take at first: its direction and strength at a glance.
/// It ends where the ball would first touch the ground (the same circle test the ball's own ground
/// test makes), and a mark shows that point.
/// </summary>
public sealed class ShotPreview : Component
{
    public readonly List<SpriteRenderer> dots = new();

    /// <summary>Seconds of flight between two dots.</summary>
    public float spacing = 0.07f;

    /// <summary>Seconds between two ground tests along the path: finer than the dots, so a thin wall is not jumped.</summary>
    public float testStep = 1f / 120f;

    /// <summary>Where the path first meets the ground, shown while the preview is.</summary>
    public SpriteRenderer? contactMark;

    public Rgba contactColour = new(255, 214, 90);

    /// <summary>The dots of a shot that is ready: set by the theme, white dots vanish on a light sky.</summary>
    public Rgba ink = Rgba.White;

    /// <summary>Where the last preview met the ground; null when it met none within the dots' reach.</summary>
    public Vector2? Contact { get; private set; }

    /// <summary>Dots shown by the last preview.</summary>
    public int ShownDots { get; private set; }

    public void Show(Vector2 from, Vector2 velocity, Vector2 acceleration, Rgba colour) =>
        Show(from, velocity, acceleration, colour, null, 0, 0f);

    /// <summary>Shows the path from a point; with a physics world it ends at the first touch of a circle of the given radius with the ground layers.</summary>
    public void Show(Vector2 from, Vector2 velocity, Vector2 acceleration, Rgba colour, PhysicsWorld2D? physics, int groundMask, float radius)
    {
        float reach = spacing * dots.Count;
        float hit = float.PositiveInfinity;
        Contact = null;
        if (physics is not null && radius > 0f)
        {
            // A ball lying on the ground touches it at the start: a contact counts once the path has left it.
            bool clear = false;
            for (float t = 0f; t <= reach; t += testStep)
            {
                Vector2 p = At(from, velocity, acceleration, t);
                bool touches = physics.OverlapCircle(p, radius, groundMask);
                if (!touches)
                {
                    clear = true;
                }
                else if (clear)
                {
                    hit = t;
                    Contact = p;
                    break;
                }
            }

            if (!clear)
            {
                // Into the ground from the start (a putt along it): it touches where it lies.
                hit = 0f;
                Contact = from;
            }
        }

        int shown = 0;
        for (int i = 0; i < dots.Count; i++)
        {
            float t = spacing * (i + 1);
            SpriteRenderer dot = dots[i];
            if (t >= hit)
            {
                Hide(dot);
                continue;
            }

            dot.Transform.Position = new Vector3(At(from, velocity, acceleration, t), 4f);
            // Dots fade towards the end of the line.
            dot.Color = colour.WithAlpha((byte)(230 - (i * 150 / Math.Max(1, dots.Count))));
            shown++;
        }

        ShownDots = shown;
        if (contactMark is not null)
        {
            if (Contact is { } c)
            {
                contactMark.Transform.Position = new Vector3(c, 3.9f);
                contactMark.Color = contactColour;
            }
            else
            {
                Hide(contactMark);
            }
        }
    }

    public void Hide()
    {
        for (int i = 0; i < dots.Count; i++)
        {
            Hide(dots[i]);
        }

        if (contactMark is not null)
        {
            Hide(contactMark);
        }

        ShownDots = 0;
        Contact = null;
    }

    private static Vector2 At(Vector2 from, Vector2 velocity, Vector2 acceleration, float t) =>
        from + (velocity * t) + (acceleration * (0.5f * t * t));

    private static void Hide(SpriteRenderer r)
    {
        if (r.Color.A != 0)
        {
            r.Color = Rgba.Transparent;
        }
    }
}
