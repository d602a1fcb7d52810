using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Desktop.Dev;

/// <summary>Turns its object slowly, to show the lighting.</summary>
public sealed class DevSpin : Component
{
    protected internal override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Clock.DeltaTime * 0.8f) * Transform.LocalRotation;
}
