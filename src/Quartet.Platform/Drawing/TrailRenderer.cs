using System.Numerics;

namespace Quartet.Platform.Drawing;

/// <summary>
/// A ribbon behind its moving object: the places it passed within the last <see cref="Time"/>
/// seconds, narrowing and fading from the object back to the oldest place.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = new Vector3[64];
    private double[] _stamps = new double[64];
    private int _first;
    private int _count;
    private float _time = 0.5f;
    private double _agedAt = double.NaN;
    private bool _spanned;
    private float _startWidth = 0.2f;
    private float _endWidth;
    private Rgba _startColor = Rgba.White;
    private Rgba _endColor = Rgba.White.WithAlpha(0);

    /// <summary>How long a passed place stays in the ribbon; 0 clears it at once and records nothing.</summary>
    public float Time
    {
        get => _time;
        set
        {
            Set(ref _time, MathF.Max(0f, value));
            if (_time == 0f)
            {
                Clear();
            }
        }
    }

    public float StartWidth
    {
        get => _startWidth;
        set => Set(ref _startWidth, value);
    }

    public float EndWidth
    {
        get => _endWidth;
        set => Set(ref _endWidth, value);
    }

    public Rgba StartColor
    {
        get => _startColor;
        set => Set(ref _startColor, value);
    }

    public Rgba EndColor
    {
        get => _endColor;
        set => Set(ref _endColor, value);
    }

    /// <summary>A new place is kept once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Raised on every change of the ribbon, so a host can tell a still frame.</summary>
    public int Version { get; private set; }

    /// <summary>Every property and every kept place raises the change stamp.</summary>
    public override bool TracksChanges => true;

    /// <summary>Kept places, the oldest first; the object's own place follows them when drawn.</summary>
    public int PointCount => _count;

    public Vector3 Point(int i) => _points[(_first + i) % _points.Length];

    /// <summary>Age of a kept place as a share of <see cref="Time"/> (0 new, 1 about to go).</summary>
    public float Age(int i) => _time <= 0f ? 1f : Math.Clamp((float)((Clock.Time - _stamps[(_first + i) % _points.Length]) / _time), 0f, 1f);

    public Vector3 Head => Transform.Position;

    public void Clear()
    {
        if (_count > 0)
        {
            _count = 0;
            _first = 0;
            _spanned = false;
            Changed();
        }
    }

    protected internal override void OnEnable() => Clear();

    protected internal override void Update()
    {
        // A ribbon that covers no length (an object at rest on its own place) shows nothing, so
        // keeping, dropping and ageing its places changes nothing on screen and is not reported.
        double now = Clock.Time;
        bool changed = false;
        while (_count > 0 && now - _stamps[_first] > _time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
            changed = true;
        }

        if (_time > 0f)
        {
            Vector3 p = Transform.Position;
            if (_count == 0 || Vector3.Distance(Point(_count - 1), p) >= MinVertexDistance)
            {
                if (_count == _points.Length)
                {
                    Grow();
                }

                int at = (_first + _count) % _points.Length;
                _points[at] = p;
                _stamps[at] = now;
                _count++;
                changed = true;
            }
            else if (_count > 0 && Age(0) < 1f && now != _agedAt)
            {
                // Ages change how the ribbon fades; a frozen clock (a pause) ages nothing.
                changed = true;
            }
        }

        _agedAt = now;
        bool spans = Spans();
        if (changed && (spans || _spanned))
        {
            Changed();
        }

        _spanned = spans;
    }

    /// <summary>Whether a kept place lies far enough from the object for the ribbon to be seen; else nothing is drawn.</summary>
    public bool Shows => Spans();

    private bool Spans()
    {
        Vector3 head = Transform.Position;
        for (int i = 0; i < _count; i++)
        {
            if (Vector3.Distance(Point(i), head) >= MinVertexDistance)
            {
                return true;
            }
        }

        return false;
    }

    private void Changed()
    {
        Version++;
        MarkChanged();
    }

    private void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var stamps = new double[_points.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            int from = (_first + i) % _points.Length;
            points[i] = _points[from];
            stamps[i] = _stamps[from];
        }

        _points = points;
        _stamps = stamps;
        _first = 0;
    }
}
