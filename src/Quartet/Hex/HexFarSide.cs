using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Hex;

/// <summary>
/// Gives every tile on the tube's far side a vivid green kind and every near tile a red one, so a
/// screenshot shows at once whether anything from behind shows through (window tests).
/// </summary>
public sealed class HexFarSide : Component
{
    public static readonly Rgba Far = new(0, 255, 0);
    public static readonly Rgba Near = new(236, 72, 84);

    private bool _done;

    protected override void Update()
    {
        Grid? grid = Engine.CurrentScene.Find("Grid")?.GetComponent<Grid>();
        Vector3? eye = Engine.CurrentScene.MainCamera?.Transform.Position;
        if (_done || grid is null || eye is null || grid.LineCount == 0)
        {
            return;
        }

        _done = true;
        foreach (Tile t in grid.items)
        {
            // Clearly behind: tiles just past the outline still show their sides, as they should.
            Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, t.Transform.WorldMatrix));
            bool far = Vector3.Dot(up, Vector3.Normalize(eye.Value - t.Transform.Position)) < -0.35f;
            t.sprites = [HexKinds.Picture(0), HexKinds.Picture(1)];
            t.colors = [Near, Far];
            t.SetTileType(far ? 1 : 0);
        }
    }
}
