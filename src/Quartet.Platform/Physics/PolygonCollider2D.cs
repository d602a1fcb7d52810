/*
 * Decides whether a local point lies in a polygon by counting the edges crossed by a ray from it
 * towards +x; with no points the answer is false.
 */
using System.Numerics;

namespace Quartet.Platform.Physics;

public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points { get; set; } = [];

    protected override bool ContainsLocal(Vector2 p)
    {
        // Even-odd rule.
        bool inside = false;
        Vector2[] pts = Points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Vector2 a = pts[i];
            Vector2 b = pts[j];
            // Both Y tests are strict, so a vertex level with the point is not counted twice, and
            // a horizontal edge never reaches the division.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
