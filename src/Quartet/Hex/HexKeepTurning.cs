using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Hex;

/// <summary>Turns the arena a little every frame, whatever the level is doing (benchmarks).</summary>
public sealed class HexKeepTurning : Component
{
    public float degreesPerSecond = 40f;

    private Transform? _grid;

    protected override void Update()
    {
        _grid ??= Engine.CurrentScene.Find("Grid")?.Transform;
        if (_grid is not null)
        {
            _grid.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * Clock.DeltaTime * MathF.PI / 180f);
        }
    }
}
