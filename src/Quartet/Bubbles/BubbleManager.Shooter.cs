/*
 * Carries one shot from aim to the next loaded bubble. While nothing flies, ShooterStep reads
 * pointer and keys, which set _shootingAngle and may call StartFire; that sets _fired and turns
 * the angle into the direction _dx, _dy. From then on each frame moves the shot one Trajectory
 * step, until a final step leads to ParkBubble. Parking places the bubble, bursts and drops,
 * counts towards the ceiling and loads the next shot, which clears _fired and opens input again.
 * The ceiling's state is shared by _compressorLevel, _compressorRestY and _boundRect.top, which
 * must move together.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Shell;

namespace Quartet.Bubbles;

/// <summary>The shooter: aim, release, flight, parking and the next shot.</summary>
public sealed partial class BubbleManager
{
    // Keyboard aim turns this many degrees per second.
    public const float KeyTurnSpeed = 80f;

    /// <summary>
    /// Used when no ball template is set. Order 2 keeps resting bubbles behind falling ones, which
    /// RemoveBubbles raises to 4.
    /// </summary>
    private static readonly ObjectTemplate DefaultBall = new("bubble", o =>
    {
        o.AddComponent<SpriteRenderer>().SortingOrder = 2;
        o.AddComponent<Bubble>();
    });

    /// <summary>Points for every bubble of a burst group and for every bubble that drops.</summary>
    public const int BurstPoints = 10;
    public const int DropPoints = 20;

    /// <summary>
    /// Input comes before flight, so a shot released in this frame also takes its first step in it.
    /// The win and loss test follows each flight step, including the one that parks.
    /// </summary>
    private void ShooterStep()
    {
        // The pause stops the clock; nothing of the shooter runs under it.
        if (Clock.TimeScale <= 0f)
        {
            _touch.Cancel();
            return;
        }

        if (!_fired)
        {
            ReadPointer();
            ReadKeys();
        }

        // The local shot keeps the bubble at hand even if a loss during the step sets _shooter to
        // null.
        if (_fired && !_enabled && _shooter is { IsDestroyed: false } shot)
        {
            Vector3 p = shot.Transform.Position;
            ParkingStateInfo s = IsFinalParkingIndex(G.bubbleSpeed, collisionEpsilon, p.X, p.Y, _dx, _dy, true);
            _dx = s.dx;
            _dy = s.dy;
            if (s.final)
            {
                ParkBubble(new Vector3(s.x, s.y, 0));
            }
            else
            {
                shot.Transform.Position = new Vector3(s.x, s.y, p.Z);
            }

            WinOrLose();
        }
    }

    /// <summary>
    /// A press that begins on the next bubble belongs to the swap until it ends: it neither aims
    /// nor fires, and it swaps only if it is also released there.
    /// </summary>
    private void ReadPointer()
    {
        bool accepting = _gameState == GameState.INGAME && !_enabled;
        if (_touch.Read(Input, accepting))
        {
            var f = new Finger(_touch.Position.X, _touch.Position.Y);
            switch (_touch.Phase)
            {
                case TouchPhase.Began:
                    _pressSwaps = IsOnNextBubble(f);
                    if (!_pressSwaps)
                    {
                        HandleTouchBegan(f);
                    }

                    break;
                case TouchPhase.Moved:
                    if (!_pressSwaps)
                    {
                        HandleTouchMoved(f);
                    }

                    break;
                case TouchPhase.Ended:
                    if (_pressSwaps)
                    {
                        _pressSwaps = false;
                        if (IsOnNextBubble(f))
                        {
                            SwapBubbles();
                        }
                    }
                    else
                    {
                        HandleTouchEnded(f);
                    }

                    break;
                case TouchPhase.Canceled:
                    _pressSwaps = false;
                    HandleTouchCanceled(f);
                    break;
            }

            return;
        }

        // A mouse that only hovers aims too, as players of a desktop game expect.
        if (Input.TouchCount == 0 && Input.PointerDelta != Vector2.Zero && accepting)
        {
            Vector2 at = Input.PointerPosition;
            HandleTouchMoved(new Finger(at.X, at.Y));
        }
    }

    private void ReadKeys()
    {
        if (_gameState != GameState.INGAME)
        {
            return;
        }

        // Angles grow anticlockwise from the right, so left adds and right subtracts; both
        // together cancel out. Half a second on left turns the aim 80 * 0.5 = 40 degrees, from 90
        // to 130 before the clamp.
        float turn = 0f;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A))
        {
            turn += 1f;
        }

        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D))
        {
            turn -= 1f;
        }

        if (turn != 0f && !_enabled)
        {
            SetAim(_shootingAngle + (turn * KeyTurnSpeed * Clock.DeltaTime));
        }

        if (Input.GetKeyDown(Key.X) || Input.GetKeyDown(Key.S) || Input.SecondaryPressed)
        {
            SwapBubbles();
        }

        // Tab, the arrows up and down, Enter and Space also work the buttons: a focused button keeps them.
        if (Engine.Ui.Focused is null && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.W)))
        {
            // The release ignores its finger, so a default one fires along the present aim.
            HandleTouchEnded(default);
        }
    }

    public void HandleTouchBegan(Finger f) => HandleTouchMoved(f);

    public void HandleTouchMoved(Finger f)
    {
        if (_enabled)
        {
            return;
        }

        Camera? camera = MainCamera;
        if (camera is null)
        {
            return;
        }

        Vector3 w = camera.ScreenToWorld(new Vector3(f.x, f.y, 10f));
        Vector3 s = GetShooterPosition();
        // A point below the shooter keeps the last aim. This also holds the angle below within 0
        // to 180 degrees.
        if (w.Y < s.Y)
        {
            return;
        }

        // Radians become degrees here: a point 100 right of and 100 above the shooter gives 45,
        // and one straight above gives 90.
        SetAim(MathF.Atan2(w.Y - s.Y, w.X - s.X) * 57.29578f);
    }

    /// <summary>Turns the aim (degrees, clamped to the shooting range) and the cannon with it.</summary>
    public void SetAim(float angle)
    {
        _shootingAngle = Math.Clamp(angle, G.shootingMinAngle, 180f - G.shootingMinAngle);
        // The cannon's picture points up at rotation 0 while a straight-up aim is 90, hence the
        // offset: an aim of 120 turns it 30 degrees anticlockwise.
        cannon?.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (_shootingAngle - 90f) * 0.017453292f);
    }

    // A release with no shot ready (an empty board, a decided level) fires nothing.
    public void HandleTouchEnded(Finger f)
    {
        if (ShotLoaded)
        {
            StartFire();
        }
    }

    public void HandleTouchCanceled(Finger f)
    {
    }

    /// <summary>
    /// The direction has length 1, so the speed comes from the flight step alone: 60 degrees gives
    /// about (0.5, 0.87). The shot counts on release, and the stars of a win are worked out from
    /// that count.
    /// </summary>
    private void StartFire()
    {
        _fired = true;
        _dx = MathF.Cos(_shootingAngle * 0.017453292f);
        _dy = MathF.Sin(_shootingAngle * 0.017453292f);
        LevelShots++;
        Cue(launchClip);
    }

    /// <summary>Swaps the loaded bubble and the next one.</summary>
    public void SwapBubbles()
    {
        // CanShoot also guarantees that _shooter is not null. Only the types change places; both
        // objects stay where they are, so each must be redrawn.
        if (!CanShoot || _next is null || _next.IsDestroyed)
        {
            return;
        }

        (_shooter!.type, _next.type) = (_next.type, _shooter.type);
        ShowColour(_shooter);
        ShowColour(_next);
    }

    private bool IsOnNextBubble(Finger f)
    {
        Camera? camera = MainCamera;
        if (camera is null || _next is null)
        {
            return false;
        }

        Vector3 w = camera.ScreenToWorld(new Vector3(f.x, f.y, 10f));
        Vector3 n = GetNextPosition();
        // Squared distances avoid a square root. The limit is 36 * 36 = 1296, so an offset of (30,
        // 19), 1261, hits and (30, 20), 1300, misses.
        return Vector2.DistanceSquared(new Vector2(w.X, w.Y), new Vector2(n.X, n.Y)) <= 36f * 36f;
    }

    /// <summary>
    /// Trajectory asks this object about contacts and reports what happened as flags, which become
    /// the sound and the loss here. A loss drops the shot and clears _shooter before the caller
    /// sees the result.
    /// </summary>
    private ParkingStateInfo IsFinalParkingIndex(float speed, float epsilon, float x, float y, float dx, float dy, bool playSound)
    {
        ParkingStateInfo s = Trajectory.Step(_boundRect, this, _compressorLevel, speed, epsilon, x, y, dx, dy, out FlightEvents events);
        if ((events & FlightEvents.Rebound) != 0 && playSound)
        {
            Cue(reboundClip);
        }

        if ((events & FlightEvents.LoseRow) != 0)
        {
            loseCallback();
        }

        return s;
    }

    /// <summary>Does a position touch any bubble on the board, measured from where the bubbles stand.</summary>
    public bool IsCollidingOthers(float x, float y, float epsilon)
    {
        // Goes from the lowest row up, where a rising shot tends to meet bubbles first; the order
        // does not change the answer.
        for (int r = G.rows - 1; r >= 0; r--)
        {
            for (int c = 0; c < G.cols; c++)
            {
                Bubble? b = _grid!.Get(r, c);
                if (b is null)
                {
                    continue;
                }

                Vector3 p = b.Transform.Position;
                if (Trajectory.IsCloseEnough(x, y, p.X, p.Y, epsilon))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public bool IsOccupied(Index cell) => _grid!.Get(cell) is not null;

    public static bool IsCloseEnough(Vector3 pos1, Vector3 pos2, float collisionEpsilon) =>
        Trajectory.IsCloseEnough(pos1.X, pos1.Y, pos2.X, pos2.Y, collisionEpsilon);

    private void ParkBubble(Vector3 currentPosition)
    {
        // A loss reported during the same flight step has already cleared the shooter.
        if (_shooter is null)
        {
            return;
        }

        Index c = Trajectory.ParkCell(_boundRect, this, currentPosition.X, currentPosition.Y);
        if (!Trajectory.IsInGrid(c) || _grid!.Get(c) is not null)
        {
            return;
        }

        // Each ceiling drop costs one row at the bottom: at _compressorLevel 2, parking in row
        // G.rows - 2 or lower loses.
        if (c.row + _compressorLevel >= G.rows)
        {
            loseCallback();
            return;
        }

        // The order matters. The burst search needs the shot on the board and still in _shooter,
        // the drop search needs the burst cells emptied, and the next colour is drawn only from
        // what remains.
        _shooter.Transform.Position = Misc.IndexToPosition(_boundRect, c, -1);
        _grid.Set(c, _shooter);
        OnChain(c);
        RemoveBubbles(GetUnlinked(), RemoveType.UnlinkRemoval);
        CountPark();
        LoadShooterBubble();
        BoardChanged?.Invoke();
    }

    /// <summary>
    /// The shooter gets a new full-size bubble of the next one's type, and the small preview is
    /// destroyed and replaced. While _enabled is set nothing is loaded and _fired keeps its value.
    /// </summary>
    public void LoadShooterBubble()
    {
        if (_enabled)
        {
            return;
        }

        if (_grid!.Count > 0)
        {
            if (_next is null)
            {
                _next = MakeNext();
            }

            _shooter = _next is null ? null : GetOneBubbleAtPosition(GetShooterPosition(), _next.type);
            _next?.SceneObject.Destroy();
            _next = MakeNext();
        }
        else
        {
            // The board is clear: the old shot is falling away, and no new one is made.
            _shooter = null;
        }

        _fired = false;
    }

    private Bubble? MakeNext()
    {
        Bubble? next = GetOneBubbleAtPosition(GetNextPosition(), 0);
        next?.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        return next;
    }

    /// <summary>
    /// Type 0 asks for a random colour among those on the board, so no shot comes in a colour that
    /// is already gone. Layout passes a fixed colour instead.
    /// </summary>
    private Bubble? GetOneBubbleAtPosition(Vector3 position, int type)
    {
        if (_enabled)
        {
            return null;
        }

        SceneObject copy = Engine.CurrentScene.Instantiate(ball ?? DefaultBall, position, SceneObject);
        if (type == 0)
        {
            type = ColourPick.Shared.Pick(_grid!.GetAllUniqueTypes(), _range);
        }

        Bubble bubble = copy.GetComponent<Bubble>() ?? copy.AddComponent<Bubble>();
        bubble.type = type;
        ShowColour(bubble);
        return bubble;
    }

    private static void ShowColour(Bubble bubble)
    {
        SpriteRenderer? sprite = bubble.GetComponent<SpriteRenderer>();
        sprite?.Sprite = getBubbleSprite(bubble.type);
    }

    /// <summary>
    /// Other types have no picture, and ShowColour then leaves the bubble without a sprite.
    /// </summary>
    public static Sprite? getBubbleSprite(int type) => type is >= 1 and <= 8 ? BubblePictures.Bubbles[type] : null;

    /// <summary>
    /// The limit is copied before each park, so a changed timeBeforeNewRoot counts at once. A shake
    /// moves only the ceiling's picture; a drop moves the field too.
    /// </summary>
    private void CountPark()
    {
        _count.timeBeforeNewRoot = timeBeforeNewRoot;
        CompressorStep step = _count.Park();
        _newRoot = _count._newRoot;
        if (step == CompressorStep.Shake)
        {
            StopShake();
            if (compressor is not null)
            {
                _shake = Engine.Tweens.ShakePosition(compressor.Transform, new Vector3(5, 5, 0), 1f);
            }
        }
        else if (step == CompressorStep.Drop)
        {
            Cue(newRootSoloClip);
            StopShake();
            // Rows of touching circles set in the gaps of the row above lie radius * √3 apart: a
            // radius of 20 gives 34.64. Ceiling and field top sink by the same pitch, and then the
            // grid places its bubbles by the new bounds.
            float pitch = G.radius * 1.7320508f;
            _compressorRestY -= pitch;
            compressor?.Transform.Position = new Vector3(0, _compressorRestY, -1);
            _compressorLevel++;
            _boundRect.top -= pitch;
            _grid!.Recalculate(_boundRect);
        }
    }

    // A stopped shake puts the ceiling back where it rests, so it always lines up with the field.
    private void StopShake()
    {
        _shake?.Kill();
        _shake = null;
        if (compressor is not null)
        {
            Engine.Tweens.KillAll(compressor.Transform);
            // The rest height is 0 until the first layout sets it, so the field's top stands in
            // for it.
            compressor.Transform.Position = new Vector3(0, _compressorRestY == 0 ? _boundRect.top : _compressorRestY, -1);
        }
    }
}
