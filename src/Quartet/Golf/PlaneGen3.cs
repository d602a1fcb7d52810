/*
 * Keeps a still copy of one of the two alternating ground pieces, with its own drawing, lip and
 * collider. Start looks up the pieces, the manager and the components; Generate then relies on
 * those references, and each call replaces the previous copy.
 */
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Physics;

namespace Quartet.Golf;

/// <summary>Ground 3: a copy of the piece finished last, so the strip stays filled left of the current piece.</summary>
public sealed class PlaneGen3 : Quartet.Platform.Scenes.Component
{
    public Vector3[] vertices = [];
    public PlaneGen1? ground1;
    public PlaneGen2? ground2;
    public GroundManager? groundManager;
    public MeshRenderer? mesh;
    public PolygonCollider2D? polygonCollider;
    public MeshRenderer? lip;

    protected override void Start()
    {
        GameManager? settings = GameManager.For(SceneObject.Scene);
        // Only a starting size, empty without settings; Generate swaps in the source's array.
        vertices = new Vector3[settings?.Shape.VertexCount ?? 0];
        ground1 = Engine.CurrentScene.FindWithTag("Ground1")?.GetComponent<PlaneGen1>();
        ground2 = Engine.CurrentScene.FindWithTag("Ground2")?.GetComponent<PlaneGen2>();
        groundManager = Engine.CurrentScene.FindWithTag("GroundGenerator")?.GetComponent<GroundManager>();
        mesh = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        polygonCollider = GetComponent<PolygonCollider2D>() ?? SceneObject.AddComponent<PolygonCollider2D>();
    }

    /// <summary>Copies the piece just finished, hole filled, behind the pieces.</summary>
    public void Generate()
    {
        // Picks the piece that is not current: with currentGround 1 it copies ground2, with 2, or
        // with no manager, ground1.
        GroundPiece? source = groundManager?.currentGround == 1 ? ground2 : ground1;
        GameManager? settings = GameManager.For(SceneObject.Scene);
        // Returning here leaves the previous copy standing, position and collider included.
        if (source is null || settings is null)
        {
            return;
        }

        Vector3 at = source.Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, 10f);
        // Shares the source's array, so later in-place writes there show in this field too.
        vertices = source.vertices;
        TerrainShape shape = settings.Shape;
        if (mesh is not null)
        {
            // The drawn copy keeps this shape even when the source is generated anew in place.
            mesh.Vertices = (Vector3[])vertices.Clone();
            mesh.Indices = TerrainGenerator.Triangles(shape);
            mesh.Color = source.mesh?.Color ?? mesh.Color;
            mesh.Version++;
        }

        if (lip is not null)
        {
            GroundColours.BuildLip(lip, mesh?.Vertices ?? vertices, shape.EndPoint);
        }

        if (polygonCollider is not null)
        {
            polygonCollider.Points = TerrainGenerator.ColliderPoints(vertices);
            // Runs after Points is set, so the physics world is handed the new outline.
            PhysicsWorld2D.Of(Engine.CurrentScene)?.Refresh(polygonCollider);
        }
    }
}
