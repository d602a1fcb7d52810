using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Bubbles;

/// <summary>
/// The dotted aim line along the whole flight, every wall bounce included, ending on the cell where
/// the shot will park. It traces the shot's own flight steps, so it never promises a cell the shot misses.
/// </summary>
public sealed class AimGuide : Component
{
    public const float DotSpacing = 24f;

    // Enough for the longest flight: from the cannon to the ceiling at the flattest aim (about 2,460 units).
    public const int DotCount = 110;

    public BubbleManager? manager;

    private static readonly Rgba Hidden = new(255, 255, 255, 0);
    private static readonly Rgba DotColour = new(236, 234, 255, 200);

    private readonly AimPath _path = new();
    private readonly SpriteRenderer[] _dots = new SpriteRenderer[DotCount];
    private SpriteRenderer? _target;
    private float _shownAngle = float.NaN;
    private bool _stale = true;
    private bool _visible;

    /// <summary>The path last traced: where the guide says the shot parks.</summary>
    public AimPath Path => _path;

    /// <summary>Dots showing now, and where the last of them stands.</summary>
    public int ShownDots { get; private set; }

    public Vector2 LastDot { get; private set; }

    protected override void Start()
    {
        for (int i = 0; i < DotCount; i++)
        {
            SceneObject dot = SceneObject.Scene.Create("AimDot", SceneObject);
            SpriteRenderer s = dot.AddComponent<SpriteRenderer>();
            s.Sprite = BubblePictures.DotSprite;
            s.SortingOrder = 3;
            s.Color = Hidden;
            _dots[i] = s;
        }

        SceneObject target = SceneObject.Scene.Create("AimTarget", SceneObject);
        _target = target.AddComponent<SpriteRenderer>();
        _target.Sprite = BubblePictures.TargetSprite;
        _target.SortingOrder = 3;
        _target.Color = Hidden;
        if (manager is not null)
        {
            manager.BoardChanged += () => _stale = true;
        }
    }

    protected override void Update()
    {
        if (manager is null)
        {
            return;
        }

        if (!manager.CanShoot)
        {
            Hide();
            return;
        }

        if (!_visible || _stale || manager._shootingAngle != _shownAngle)
        {
            Refresh();
        }
    }

    /// <summary>Traces the current aim now (tests, and the frame after a change).</summary>
    public void Refresh()
    {
        if (manager is null)
        {
            return;
        }

        _stale = false;
        _shownAngle = manager._shootingAngle;
        Vector3 s = BubbleManager.GetShooterPosition();
        _path.Trace(manager._boundRect, manager, manager._compressorLevel, manager.collisionEpsilon, new Vector2(s.X, s.Y), _shownAngle);
        PlaceDots();
        _visible = true;
    }

    private void PlaceDots()
    {
        int used = 0;
        Vector2 from = _path.Start;
        float carry = DotSpacing;
        int legs = _path.BounceCount + 1;
        for (int leg = 0; leg < legs && used < DotCount; leg++)
        {
            Vector2 to = leg < _path.BounceCount ? _path.Bounce(leg) : _path.End;
            float length = Vector2.Distance(from, to);
            Vector2 dir = length > 0 ? (to - from) / length : Vector2.Zero;
            float at = carry;
            while (at < length && used < DotCount)
            {
                Vector2 p = from + (dir * at);
                _dots[used].Transform.Position = new Vector3(p.X, p.Y, -1.5f);
                _dots[used].Color = DotColour;
                used++;
                at += DotSpacing;
            }

            carry = at - length;
            from = to;
        }

        ShownDots = used;
        LastDot = used > 0 ? new Vector2(_dots[used - 1].Transform.Position.X, _dots[used - 1].Transform.Position.Y) : from;
        for (int i = used; i < DotCount; i++)
        {
            _dots[i].Color = Hidden;
        }

        if (_target is not null && _path.Found)
        {
            _target.Transform.Position = Misc.IndexToPosition(manager!._boundRect, _path.Cell, -1.5f);
            _target.Color = _path.Loses ? new Rgba(255, 110, 110, 230) : new Rgba(255, 255, 255, 230);
        }
    }

    private void Hide()
    {
        if (!_visible)
        {
            return;
        }

        _visible = false;
        ShownDots = 0;
        for (int i = 0; i < DotCount; i++)
        {
            _dots[i].Color = Hidden;
        }

        _target?.Color = Hidden;
    }
}
