/*
 * Shorthand for changing a Transform's world position, by building a whole new vector and
 * assigning it back through Position.
 */
using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Moves on a scene object's world position.</summary>
public static class ExtensionMethods
{
    public static void SetX(this Transform trans, float x)
    {
        Vector3 p = trans.Position;
        trans.Position = new Vector3(x, p.Y, p.Z);
    }

    public static void MoveBy(this Transform trans, float dx, float dy, float dz) =>
        trans.Position += new Vector3(dx, dy, dz);

    public static void MoveBy(this Transform trans, Vector3 dv) => trans.Position += dv;

    /// <summary>
    /// A flat move: the depth stays as it was, since Z gets 0 added.
    /// </summary>
    public static void MoveBy(this Transform trans, Vector2 dv) => trans.Position += new Vector3(dv.X, dv.Y, 0);
}
