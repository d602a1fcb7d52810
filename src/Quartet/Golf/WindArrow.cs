using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>Shows the wind: a body as long as the wind is strong, and a head pointing the way it blows.</summary>
public sealed class WindArrow : Component
{
    public const string WindLeft = "WindLeft";
    public const string WindRight = "WindRight";

    public SceneObject? body;
    public SceneObject? head;

    /// <summary>The indicator's state, played by name: it points left for "WindLeft", right for "WindRight".</summary>
    public string anim { get; private set; } = WindRight;

    protected override void Update()
    {
        GameManager? s = GameManager.For(SceneObject.Scene);
        if (s is null)
        {
            return;
        }

        float wind = s.windForce;
        if (body is not null)
        {
            body.Transform.LocalScale = new Vector3(s.bodyXscale * MathF.Abs(wind), 1f, 1f);
        }

        if (head is null)
        {
            return;
        }

        if (wind == 0f)
        {
            head.Transform.LocalScale = Vector3.Zero;
            return;
        }

        head.Transform.LocalScale = Vector3.One;
        Play(wind > 0f ? WindLeft : WindRight);
    }

    private void Play(string state)
    {
        if (ReferenceEquals(anim, state))
        {
            return;
        }

        anim = state;
        // Turning the indicator half round about its vertical axis points it the other way.
        Transform.LocalRotation = state == WindLeft ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
    }
}
