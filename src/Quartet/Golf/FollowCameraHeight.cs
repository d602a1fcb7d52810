using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>Keeps its object at a fixed height below the camera, leaving its x alone (the backdrop's tiles scroll in x).</summary>
public sealed class FollowCameraHeight : Component
{
    public float below;

    protected override void Update()
    {
        if (Engine.CurrentScene.MainCamera is { } cam)
        {
            Vector3 p = Transform.Position;
            float y = cam.Transform.Position.Y - below;
            if (p.Y != y)
            {
                Transform.Position = new Vector3(p.X, y, p.Z);
            }
        }
    }
}
