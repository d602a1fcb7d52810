using System.Numerics;
using Quartet.Platform.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quartet.Platform.Physics;

/// <summary>
/// Makes its object a moving body of the scene's <see cref="PhysicsWorld2D"/>, shaped by the object's
/// circle or box collider. The body follows the transform when game code moves it, and writes its
/// place back after every physics step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Vector2 _velocity;
    private float _angularVelocity;

    public float Mass { get; set; } = 1f;

    /// <summary>0 turns gravity off for the body; any other value leaves it on.</summary>
    public float GravityScale { get; set; } = 1f;

    public float LinearDamping { get; set; }

    public float AngularDamping { get; set; }

    /// <summary>Whether a body at rest may sleep (it stops until a force or a new velocity wakes it).</summary>
    public bool SleepingAllowed { get; set; } = true;

    public Vector2 Velocity
    {
        get => Body is null ? _velocity : new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        set
        {
            _velocity = value;
            if (Body is not null)
            {
                Body.LinearVelocity = new AetherVector2(value.X, value.Y);
                if (value != Vector2.Zero)
                {
                    Body.Awake = true;
                }
            }
        }
    }

    public float AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value;
            }
        }
    }

    public bool IsSleeping => Body is not null && !Body.Awake;

    /// <summary>Whether the body touched another after the last physics step.</summary>
    public bool Touching { get; internal set; }

    /// <summary>
    /// The way the surfaces it touches push it after the last step: the sum of the touching contacts'
    /// normals (pointing at this body) as a unit vector; zero when it touches nothing. A body wedged
    /// between two slopes is held straight up.
    /// </summary>
    public Vector2 SupportNormal { get; internal set; }

    /// <summary>Raised after a step in which the body began to touch another, with its speed into the surface.</summary>
    public event Action<float>? Touched;

    /// <summary>Force gathered for the next physics step (continuous-force mode): it acts for that step only.</summary>
    public Vector2 PendingForce { get; private set; }

    internal AetherBody? Body { get; set; }

    /// <summary>Adds a force that acts during the next physics step.</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    /// <summary>Wakes a sleeping body, so forces act on it again.</summary>
    public void WakeUp()
    {
        if (Body is not null)
        {
            Body.Awake = true;
        }
    }

    /// <summary>Stops the body dead: no velocity, no spin, no force waiting.</summary>
    public void Halt()
    {
        PendingForce = Vector2.Zero;
        Velocity = Vector2.Zero;
        AngularVelocity = 0f;
    }

    internal void RaiseTouched(float speed) => Touched?.Invoke(speed);

    internal Vector2 TakeForce()
    {
        Vector2 f = PendingForce;
        PendingForce = Vector2.Zero;
        return f;
    }
}
