/*
 * Plays a ring of fading sparks from a pool built in Awake. Play moves the component's own object
 * to the point, gives each spark a new velocity and size, and sets the shared age to zero. Update
 * then moves and fades the sparks until the age reaches Lifetime, when it hides them. Awake must
 * have filled the pool before Play is called.
 */
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Pipes;

/// <summary>A short burst of sparks from a point (the drain when the water arrives); the sparks are made once and reused.</summary>
public sealed class SparkBurst : Component
{
    public const int Count = 24;
    public const float Lifetime = 1.1f;

    private readonly SpriteRenderer[] _sparks = new SpriteRenderer[Count];
    private readonly Vector2[] _velocity = new Vector2[Count];
    /// <summary>
    /// Starts at Lifetime, so IsPlaying is false and Update idles until the first Play.
    /// </summary>
    private float _age = Lifetime;

    public bool IsPlaying => _age < Lifetime;

    protected override void Awake()
    {
        var sprite = new Sprite("spark", new RectF(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f);
        for (int i = 0; i < Count; i++)
        {
            SceneObject o = Engine.CurrentScene.Create("Spark", SceneObject);
            SpriteRenderer r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = 20;
            _sparks[i] = r;
            o.SetActive(false);
        }
    }

    /// <summary>Starts a burst at a world point, sized for the board's scale.</summary>
    public void Play(Vector3 at, float size)
    {
        Transform.Position = at;
        _age = 0f;
        for (int i = 0; i < Count; i++)
        {
            // Even steps of 15 degrees (about 0.26 rad) spread the sparks round the circle; the
            // jitter of up to 0.2 rad either way hides the regular spacing.
            float angle = (i / (float)Count * MathF.Tau) + Engine.Random.Range(-0.2f, 0.2f);
            float speed = Engine.Random.Range(2.5f, 5.5f) * size;
            _velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            Transform t = _sparks[i].Transform;
            t.LocalPosition = Vector3.Zero;
            float s = Engine.Random.Range(1.2f, 2.4f) * size;
            t.LocalScale = new Vector3(s, s, 1f);
            _sparks[i].SceneObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (_age >= Lifetime)
        {
            return;
        }

        float dt = Clock.DeltaTime;
        _age += dt;
        // Taken after the age advances, so the frame that crosses Lifetime hides the sparks and
        // later frames return early.
        bool done = _age >= Lifetime;
        float fade = 1f - Math.Clamp(_age / Lifetime, 0f, 1f);
        var tint = new Rgba(255, 240, 190, (byte)(255 * fade));
        for (int i = 0; i < Count; i++)
        {
            SpriteRenderer r = _sparks[i];
            if (done)
            {
                r.SceneObject.SetActive(false);
                continue;
            }

            // A little gravity, so the sparks fall away like spray.
            _velocity[i] += new Vector2(0, -6f * dt);
            r.Transform.LocalPosition += new Vector3(_velocity[i] * dt, 0f);
            r.Color = tint;
        }
    }
}
