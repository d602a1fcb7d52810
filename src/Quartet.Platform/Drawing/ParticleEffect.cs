using System.Numerics;

namespace Quartet.Platform.Drawing;

/// <summary>
/// Small pictures born in a box around the object that drift with a velocity (horizontal a constant,
/// vertical drawn in a range for each particle), fade in and out over their life and die. Simulated
/// in world space on the game clock, so a pause freezes them.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private Vector2[] _positions = [];
    private Vector2[] _velocities = [];
    private float[] _ages = [];
    private float[] _sizes = [];
    private int _count;
    private float _emitDebt;
    private Random _random = new(1);
    private int _capacity = 64;
    private float _pending;
    private Rgba _startColor = Rgba.White;
    private string? _picture;

    public int Capacity
    {
        get => _capacity;
        set => _capacity = Math.Max(0, value);
    }

    /// <summary>Particles born per second.</summary>
    public float EmissionRate { get; set; } = 10f;

    public float Lifetime { get; set; } = 3f;

    public Rgba StartColor
    {
        get => _startColor;
        set => Set(ref _startColor, value);
    }

    /// <summary>Width of one particle in world units, varied by ±<see cref="SizeSpread"/> of itself.</summary>
    public float Size { get; set; } = 0.2f;

    public float SizeSpread { get; set; } = 0.3f;

    /// <summary>The picture each particle shows; none draws plain squares.</summary>
    public string? Picture
    {
        get => _picture;
        set => Set(ref _picture, value);
    }

    /// <summary>Width and height of the box, centred on the object, where particles are born.</summary>
    public Vector2 EmitterSize { get; set; } = new(1f, 1f);

    public float VelocityX { get; set; }

    public float VelocityYMin { get; set; } = -1f;

    public float VelocityYMax { get; set; } = -1f;

    /// <summary>
    /// Least game seconds between two moves of the particles (0: every frame step). Slow drifting
    /// particles spread over the whole view can move every other frame, so the frames between need
    /// not be redrawn whole.
    /// </summary>
    public float StepSeconds { get; set; }

    /// <summary>Seconds run ahead at the first frame step, so the effect starts full where it stands then.</summary>
    public float PrewarmSeconds { get; set; }

    public int Version { get; private set; }

    /// <summary>The look raises the change stamp, and so does every step that moves a particle.</summary>
    public override bool TracksChanges => true;

    public int Count => _count;

    public Vector2 Position(int i) => _positions[i];

    public float ParticleSize(int i) => _sizes[i];

    /// <summary>Opacity of one particle: it fades in over the first fifth of its life and out over the last.</summary>
    public float Alpha(int i)
    {
        float t = Lifetime <= 0f ? 1f : _ages[i] / Lifetime;
        return Math.Clamp(MathF.Min(t, 1f - t) * 5f, 0f, 1f);
    }

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Runs the effect ahead by some seconds at once, so it starts full.</summary>
    public void Prewarm(float seconds, float step = 0.1f)
    {
        for (float t = 0; t < seconds; t += step)
        {
            Simulate(step);
        }
    }

    public void Clear()
    {
        _count = 0;
        Changed();
    }

    protected internal override void Update()
    {
        if (PrewarmSeconds > 0f)
        {
            float ahead = PrewarmSeconds;
            PrewarmSeconds = 0f;
            Prewarm(ahead);
        }

        _pending += Clock.DeltaTime;
        if (_pending + 1e-6f >= StepSeconds)
        {
            float dt = _pending;
            _pending = 0f;
            Simulate(dt);
        }
    }

    private void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        Reserve();
        bool shown = _count > 0;
        for (int i = _count - 1; i >= 0; i--)
        {
            _ages[i] += dt;
            if (_ages[i] >= Lifetime)
            {
                _count--;
                _positions[i] = _positions[_count];
                _velocities[i] = _velocities[_count];
                _ages[i] = _ages[_count];
                _sizes[i] = _sizes[_count];
                continue;
            }

            _positions[i] += _velocities[i] * dt;
        }

        _emitDebt += EmissionRate * dt;
        Vector3 c = Transform.Position;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count >= _positions.Length)
            {
                continue;
            }

            float x = c.X + (((float)_random.NextDouble() - 0.5f) * EmitterSize.X);
            float y = c.Y + (((float)_random.NextDouble() - 0.5f) * EmitterSize.Y);
            float vy = VelocityYMin + ((VelocityYMax - VelocityYMin) * (float)_random.NextDouble());
            _positions[_count] = new Vector2(x, y);
            _velocities[_count] = new Vector2(VelocityX, vy);
            _ages[_count] = 0f;
            _sizes[_count] = Size * (1f + (SizeSpread * (((float)_random.NextDouble() * 2f) - 1f)));
            _count++;
        }

        // The last one going also changes the picture.
        if (shown || _count > 0)
        {
            Changed();
        }
    }

    private void Changed()
    {
        Version++;
        MarkChanged();
    }

    private void Reserve()
    {
        if (_positions.Length == _capacity)
        {
            return;
        }

        Array.Resize(ref _positions, _capacity);
        Array.Resize(ref _velocities, _capacity);
        Array.Resize(ref _ages, _capacity);
        Array.Resize(ref _sizes, _capacity);
        _count = Math.Min(_count, _capacity);
    }
}
