using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>Moves an object in the view plane, keeping its depth.</summary>
internal static class TransformExtensions
{
    public static void SetPositionXY(this Transform t, Vector3 p) => t.Position = new Vector3(p.X, p.Y, t.Position.Z);

    public static void SetPositionXY(this Transform t, Vector2 p) => t.Position = new Vector3(p.X, p.Y, t.Position.Z);
}
