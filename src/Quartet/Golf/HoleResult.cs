using System.Globalization;
using System.Numerics;
using Quartet.Platform.Audio;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Golf;

/// <summary>
/// Each hole's par and strokes in the top bar, and at the end of a hole the word for the result
/// (hole in one, birdie, par, bogey …) with a cue, and sparks rising from the cup for par or better.
/// </summary>
public sealed class HoleResult : Component
{
    /// <summary>"Too long!" and "Out!": a light orange, as the deeper one read under 4.5:1 on the dim panel over the light skies.</summary>
    public static readonly Rgba OutWord = new(255, 180, 140);

    public UiLabel? holeLine;
    public UiLabel? word;
    public SceneObject? wordPanel;
    public ParticleEffect? sparks;
    public PlayerController? ball;
    public SoundClip? cheerCue;

    /// <summary>Seconds the word stays up.</summary>
    public float wordSeconds = 1.8f;

    /// <summary>Seconds the cup sparks for.</summary>
    public float sparkSeconds = 0.35f;

    private Action _hole = null!;
    private Action<string> _left = null!;
    private int _strikesAtStart;
    private double _wordUntil = double.NegativeInfinity;
    private double _sparkUntil = double.NegativeInfinity;
    private int _shownHole = -1;
    private int _shownPar = -1;
    private int _shownStrokes = -1;

    /// <summary>The hole being played, from 1.</summary>
    public int Hole { get; private set; } = 1;

    public int Par { get; private set; }

    /// <summary>Strokes played on this hole.</summary>
    public int Strokes => (ball?.StrikeCount ?? 0) - _strikesAtStart;

    /// <summary>Strokes of every finished hole, in order.</summary>
    public List<int> HoleStrokes { get; } = new();

    /// <summary>Pars of every finished hole, in order.</summary>
    public List<int> HolePars { get; } = new();

    /// <summary>The word shown for the last finished hole.</summary>
    public string LastWord { get; private set; } = "";

    protected override void Awake()
    {
        _hole = OnHole;
        _left = OnBallLeft;
    }

    protected override void OnEnable()
    {
        GroundPiece.HoleCompleted += _hole;
        GroundPiece.BallLeft += _left;
    }

    protected override void OnDisable()
    {
        GroundPiece.HoleCompleted -= _hole;
        GroundPiece.BallLeft -= _left;
    }

    /// <summary>The ball went out of the view: say so where the result words show.</summary>
    private void OnBallLeft(string message) => ShowWord(message, OutWord, 1.2f);

    private void ShowWord(string text, Rgba colour, float seconds)
    {
        if (word is not null)
        {
            word.Text = text;
            word.Color = colour;
        }

        wordPanel?.SetActive(true);
        _wordUntil = Clock.Time + seconds;
    }

    protected override void Start()
    {
        wordPanel?.SetActive(false);
        Par = ParNow();
    }

    protected override void Update()
    {
        if (Par == 0)
        {
            Par = ParNow();
        }

        double now = Clock.Time;
        if (wordPanel is not null && wordPanel.ActiveSelf && now >= _wordUntil)
        {
            wordPanel.SetActive(false);
        }

        if (sparks is not null && sparks.EmissionRate > 0f && now >= _sparkUntil)
        {
            sparks.EmissionRate = 0f;
        }

        int strokes = Strokes;
        if (holeLine is not null && (Hole != _shownHole || Par != _shownPar || strokes != _shownStrokes))
        {
            _shownHole = Hole;
            _shownPar = Par;
            _shownStrokes = strokes;
            // A new text only when a stroke or a hole changes it.
            holeLine.Text = Line(Hole, Par, strokes);
        }
    }

    /// <summary>The top bar's hole line.</summary>
    public static string Line(int hole, int par, int strokes) =>
        string.Create(CultureInfo.InvariantCulture, $"HOLE {hole}  ·  PAR {par}  ·  {strokes} {(strokes == 1 ? "STROKE" : "STROKES")}");

    private void OnHole()
    {
        int strokes = Math.Max(1, Strokes);
        int par = Par > 0 ? Par : 2;
        HoleStrokes.Add(strokes);
        HolePars.Add(par);
        LastWord = GolfPar.Word(strokes, par);
        Vector2 cup = ball is null ? Vector2.Zero : new Vector2(ball.BallPosition.X, ball.BallPosition.Y);
        ShowWord(LastWord, GolfPar.Cheers(strokes, par) ? new Rgba(255, 214, 102) : new Rgba(244, 242, 255), wordSeconds);

        if (GolfPar.Cheers(strokes, par))
        {
            GameManager? gm = GameManager.For(SceneObject.Scene);
            gm?.soundManager?.PlaySound(cheerCue, isSpecial: false, autoScaleVolume: true, maxVolumeScale: 1f);
            if (sparks is not null)
            {
                // The ball now lies over the finished cup.
                sparks.Transform.Position = new Vector3(cup, sparks.Transform.Position.Z);
                sparks.EmissionRate = strokes == 1 ? 120f : 70f;
                _sparkUntil = Clock.Time + sparkSeconds;
            }
        }

        Hole++;
        _strikesAtStart = ball?.StrikeCount ?? 0;
        Par = ParNow();
    }

    private int ParNow()
    {
        GroundManager? grounds = Engine.CurrentScene.FindWithTag("GroundGenerator")?.GetComponent<GroundManager>();
        if (grounds is null || ball is null)
        {
            return 0;
        }

        Vector2[] marks = grounds.HoleMarks();
        if (marks.Length < 4 || !float.IsFinite(marks[2].X))
        {
            return 0;
        }

        Vector3 b = ball.BallPosition;
        return GolfPar.For(new Vector2(b.X, b.Y), new Vector2((marks[2].X + marks[3].X) * 0.5f, marks[2].Y));
    }
}
