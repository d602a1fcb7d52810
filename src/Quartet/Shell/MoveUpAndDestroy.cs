using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Rises a little at start, then drifts along its local z by a fixed amount per frame (so faster at higher frame rates).</summary>
public sealed class MoveUpAndDestroy : Component
{
    protected override void Start() => Transform.LocalPosition += new Vector3(0, 0.8f, 0);

    protected override void Update()
    {
        Transform.LocalPosition += new Vector3(0, 0, 0.045f);
        Transform.EulerAngles = new Vector3(90, 0, 0);
    }
}
