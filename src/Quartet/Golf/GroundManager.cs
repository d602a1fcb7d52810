using System.Collections;
using System.Numerics;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;

namespace Quartet.Golf;

/// <summary>Which ground piece is current, and how high the current piece lies (for the camera).</summary>
public sealed class GroundManager : Component
{
    public int currentGround;
    public SceneObject? groundHolder1;
    public SceneObject? groundHolder2;
    public PolygonCollider2D? holderCollider1;
    public PolygonCollider2D? holderCollider2;

    private GroundPiece? _piece1;
    private GroundPiece? _piece2;

    protected override void Start()
    {
        currentGround = 2;
        StartRoutine(TakeColliders());
    }

    /// <summary>The opening of the current piece's hole, where a ball may not come to rest.</summary>
    public CupLip CurrentLip()
    {
        _piece1 ??= groundHolder1?.GetComponent<GroundPiece>();
        _piece2 ??= groundHolder2?.GetComponent<GroundPiece>();
        GroundPiece? piece = currentGround == 1 ? _piece1 : currentGround == 2 ? _piece2 : null;
        return piece?.Lip() ?? CupLip.None;
    }

    /// <summary>Middle height of a piece's top surface in its local coordinates; −1 for an unknown piece.</summary>
    public float GetCenterY(int groundIndex)
    {
        PolygonCollider2D? holder = groundIndex switch
        {
            1 => holderCollider1,
            2 => holderCollider2,
            _ => null,
        };
        if (groundIndex is not (1 or 2))
        {
            return -1f;
        }

        if (holder is null || holder.Points.Length < 3)
        {
            return -1f;
        }

        return TerrainGenerator.CenterY(holder.Points);
    }

    /// <summary>The solid outlines of the three ground objects in world units (for the search bot and tests).</summary>
    public List<Vector2[]> Outlines()
    {
        var loops = new List<Vector2[]>();
        foreach (string tag in (string[])["Ground1", "Ground2", "Ground3"])
        {
            SceneObject? o = Engine.CurrentScene.FindWithTag(tag);
            PolygonCollider2D? c = o?.GetComponent<PolygonCollider2D>();
            if (c is null || c.Points.Length < 3)
            {
                continue;
            }

            Matrix4x4 m = o!.Transform.WorldMatrix;
            var world = new Vector2[c.Points.Length];
            for (int i = 0; i < world.Length; i++)
            {
                Vector3 w = Vector3.Transform(new Vector3(c.Points[i] + c.Offset, 0f), m);
                world[i] = new Vector2(w.X, w.Y);
            }

            loops.Add(world);
        }

        return loops;
    }

    /// <summary>
    /// The current hole in world units: the two ends of its hole line (the ball touching it lies in
    /// the hole), then its left and right rims (for the search bot and tests).
    /// </summary>
    public Vector2[] HoleMarks()
    {
        _piece1 ??= groundHolder1?.GetComponent<GroundPiece>();
        _piece2 ??= groundHolder2?.GetComponent<GroundPiece>();
        GroundPiece? piece = currentGround == 1 ? _piece1 : _piece2;
        if (piece is null || piece.vertices.Length == 0)
        {
            return [];
        }

        Vector3 a = piece.Transform.TransformPoint(piece.vertices[piece.middlePoint - 2]);
        Vector3 b = piece.Transform.TransformPoint(piece.vertices[piece.middlePoint + 2]);
        CupLip lip = piece.Lip();
        return [new(a.X, a.Y), new(b.X, b.Y), new(lip.LeftX, lip.RimY), new(lip.RightX, lip.RimY)];
    }

    private IEnumerator TakeColliders()
    {
        yield return new WaitForSeconds(0.1f);
        holderCollider1 = groundHolder1?.GetComponent<PolygonCollider2D>();
        if (holderCollider1 is null)
        {
            Engine.Log.Warn("missing collider1");
        }

        holderCollider2 = groundHolder2?.GetComponent<PolygonCollider2D>();
        if (holderCollider2 is null)
        {
            Engine.Log.Warn("missing collider2");
        }
    }
}
