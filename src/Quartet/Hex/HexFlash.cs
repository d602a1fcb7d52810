/*
 * Animates an object from the position, scale, up direction and colour recorded in Start,
 * recomputing each frame from those values and its age so that no rounding error builds up.
 */
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Hex;

/// <summary>A short-lived effect: rises along its own up, grows, fades out and is destroyed.</summary>
public sealed class HexFlash : Component
{
    public float life = 0.8f;
    public float rise = 0.8f;
    /// <summary>
    /// Extra size gained by the end of life: 0 keeps the scale, 0.5 ends at 1.5 times.
    /// </summary>
    public float grow;

    private Renderer? _renderer;
    private Rgba _color;
    private Vector3 _start;
    private Vector3 _up;
    private Vector3 _scale;
    private float _age;

    protected override void Start()
    {
        _renderer = SceneObject.GetComponentInChildren<Renderer>();
        _color = _renderer?.Color ?? Rgba.White;
        _start = Transform.Position;
        _up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        _scale = Transform.LocalScale;
    }

    protected override void Update()
    {
        _age += Clock.DeltaTime;
        // A life of 0 or less ends on the first update instead of dividing by zero.
        float t = life <= 0 ? 1f : Math.Clamp(_age / life, 0f, 1f);
        Transform.Position = _start + (_up * (rise * t));
        Transform.LocalScale = _scale * (1f + (grow * t));
        if (_renderer is not null)
        {
            // Opaque for the first half, then linear to 0: t = 0.75 gives 0.5.
            float fade = t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f);
            _renderer.Color = _color.WithAlpha((byte)(_color.A * fade));
        }

        if (t >= 1f)
        {
            SceneObject.Destroy();
            Enabled = false;
        }
    }
}
