/*
 * A fixed pool of ring sprites plays the burst effect. Awake creates them invisible, with ages
 * already at Lifetime, which marks a ring as idle. Start hooks Play to the manager's Popped event;
 * Play restarts one ring, and Update ages the running ones and redraws them through Step.
 */
using System.Numerics;
using Quartet.Art;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Bubbles;

/// <summary>A ring in the bubble's colour that swells and fades where each burst bubble stood; the rings are made once and reused.</summary>
public sealed class PopRings : Component
{
    public const int Count = 16;
    public const float Lifetime = 0.35f;

    public BubbleManager? manager;

    private readonly SpriteRenderer[] _rings = new SpriteRenderer[Count];
    private readonly float[] _age = new float[Count];
    private readonly Rgba[] _colour = new Rgba[Count];
    /// <summary>
    /// Slots are taken in turn, so a seventeenth burst within one Lifetime takes over the ring that
    /// started earliest.
    /// </summary>
    private int _next;

    /// <summary>Rings still showing.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (float a in _age)
            {
                n += a < Lifetime ? 1 : 0;
            }

            return n;
        }
    }

    protected override void Awake()
    {
        for (int i = 0; i < Count; i++)
        {
            SceneObject o = Engine.CurrentScene.Create("PopRing", SceneObject);
            SpriteRenderer r = o.AddComponent<SpriteRenderer>();
            r.Sprite = BubblePictures.PopSprite;
            r.SortingOrder = 6;
            r.Color = new Rgba(255, 255, 255, 0);
            _rings[i] = r;
            _age[i] = Lifetime;
        }
    }

    protected override void Start()
    {
        if (manager is not null)
        {
            manager.Popped += Play;
        }
    }

    public void Play(Vector3 at, int colour)
    {
        int i = _next;
        _next = (_next + 1) % Count;
        _age[i] = 0f;
        _colour[i] = colour is >= 1 and <= 8 ? Palette.PieceRgba(colour) : Rgba.White;
        _rings[i].Transform.Position = new Vector3(at.X, at.Y, -2f);
        // Draws age zero at once, so the ring does not keep its previous size and alpha until the
        // next Update.
        Step(i);
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        for (int i = 0; i < Count; i++)
        {
            if (_age[i] >= Lifetime)
            {
                continue;
            }

            _age[i] += dt;
            Step(i);
        }
    }

    private void Step(int i)
    {
        // The last step can overshoot Lifetime, so t is capped at 1. Halfway, t = 0.5 gives scale
        // 0.925 and alpha 115; at 1 the ring is fully transparent and Update skips it from then
        // on.
        float t = MathF.Min(1f, _age[i] / Lifetime);
        float scale = 0.55f + (0.75f * t);
        _rings[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        Rgba c = _colour[i];
        _rings[i].Color = new Rgba(c.R, c.G, c.B, (byte)(t >= 1f ? 0 : 230 * (1f - t)));
    }
}
