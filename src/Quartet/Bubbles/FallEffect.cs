using System.Numerics;
using Quartet.Platform.Scenes;
using Quartet.Shell;

namespace Quartet.Bubbles;

/// <summary>Flies or drops a removed bubble under gravity and destroys it once it is below the board.</summary>
public sealed class FallEffect : Component
{
    // Whatever its launch, a piece is gone after this long, so no effect outlives its use.
    public const float MaxLifetime = 4f;

    public float gravity = 5f;
    public float initialVelocity = 10f;
    public float initialAngle;
    public float lowerLimit;

    public Transform? _trans;
    public Vector2 _velocity;
    public Vector2 _gravity;

    private float _age;

    protected override void Start()
    {
        _trans = Transform;
        float a = initialAngle * 0.017453292f;
        _velocity = new Vector2(initialVelocity * MathF.Cos(a), initialVelocity * MathF.Sin(a));
        _gravity = new Vector2(0, -gravity);
    }

    protected override void Update()
    {
        if (_trans is null)
        {
            return;
        }

        float t = Clock.DeltaTime;
        _trans.MoveBy((_velocity * t) + (0.5f * _gravity * t * t));
        _velocity += _gravity * t;
        _age += t;
        if (_trans.Position.Y <= lowerLimit || _age >= MaxLifetime)
        {
            SceneObject.Destroy();
        }
    }
}
