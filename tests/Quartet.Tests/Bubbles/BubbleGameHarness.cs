using System.Globalization;
using System.Numerics;
using Quartet.Bubbles;
using Quartet.Platform.Hosting;
using Quartet.Platform.Resources;
using Quartet.Platform.Scenes;
using Quartet.Scenes;
using Index = Quartet.Bubbles.Index;

namespace Quartet.Tests.Bubbles;

/// <summary>The bubble scene on the headless host, with helpers that aim and shoot through the pointer.</summary>
internal sealed class BubbleGameHarness
{
    public BubbleGameHarness(string? levelText = null, int level = 1, Action<HeadlessHost>? before = null, Quartet.Platform.Storage.ISettingsStore? store = null)
    {
        IResources resources = levelText is null
            ? new EmbeddedResources(typeof(BubbleManager).Assembly)
            : new MemoryResources().Add(Levels.ResourceName, levelText);
        Host = new HeadlessHost(store, resources: resources, seed: 5);
        Host.Store.SetString("level", level.ToString(CultureInfo.InvariantCulture));
        before?.Invoke(Host);
        QuartetScenes.Register(Host.Engine);
        ColourPick.Shared.Forget();
        Host.Load(BubbleScene.Name);
    }

    public HeadlessHost Host { get; }

    /// <summary>A level text of the given levels, each its rows padded with empty ones to ten.</summary>
    public static string Text(params string[][] levels) =>
        string.Join("\n\n", levels.Select(rows => string.Join("\n", rows.Concat(Enumerable.Repeat("--------", 10 - rows.Length))))) + "\n";

    /// <summary>An aim from the middle of the range of aims the flight takes into <paramref name="cell"/> over the board as it stands.</summary>
    public float AngleTo(Index cell)
    {
        BubbleManager m = Manager;
        var contacts = new FieldContacts(m._grid!.Field, m._boundRect);
        var path = new AimPath();
        Vector3 s = BubbleManager.GetShooterPosition();
        var hits = new List<float>();
        for (float a = 15f; a <= 165f; a += 0.25f)
        {
            path.Trace(m._boundRect, contacts, m._compressorLevel, m.collisionEpsilon, new Vector2(s.X, s.Y), a);
            if (path.Found && !path.Loses && path.Cell == cell)
            {
                hits.Add(a);
            }
        }

        Assert.True(hits.Count > 0, $"no aim reaches {cell.row},{cell.col}");
        return hits[hits.Count / 2];
    }

    public BubbleManager Manager => Host.Scene.Find("Bubbles")!.GetComponent<BubbleManager>()!;

    public AimGuide Guide => Host.Scene.Find("Bubbles")!.GetComponent<AimGuide>()!;

    public static BubbleManager.GameState State => BubbleManager._gameState;

    public bool IsActive(string name) => Host.Scene.Find(name) is not null;

    public void WaitForPlay() => Assert.True(Host.RunUntil(() => Manager.CanShoot, 30f), "play never began");

    /// <summary>The screen point that aims at <paramref name="angle"/> degrees.</summary>
    public Vector2 AimPoint(float angle)
    {
        Vector3 s = BubbleManager.GetShooterPosition();
        float rad = angle * MathF.PI / 180f;
        return Host.WorldToScreen(new Vector3(s.X + (MathF.Cos(rad) * 300f), s.Y + (MathF.Sin(rad) * 300f), -1));
    }

    /// <summary>Presses at the aim point, holds a frame, releases: the shot leaves on the release.</summary>
    public void Shoot(float angle)
    {
        Host.Input.PointerDown(AimPoint(angle));
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
    }

    public void WaitUntilParked() => Assert.True(Host.RunUntil(() => !Manager._fired || State != BubbleManager.GameState.INGAME, 10f), "the shot never stopped");

    /// <summary>The board as level-text rows (colour − 1 as a digit), rows 0 to 9.</summary>
    public string[] Rows()
    {
        BubbleField f = Manager._grid!.Field;
        return Enumerable.Range(0, 10).Select(r => new string(Enumerable.Range(0, 8)
            .Select(c => f.Get(r, c) < 0 ? '-' : (char)('0' + f.Get(r, c) - 1)).ToArray())).ToArray();
    }

    public int FallingPieces() => Host.Scene.Objects.Count(o => o.GetComponent<FallEffect>() is not null);

    public SceneObject Find(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException(name + " is not active");

    public static Index Cell(int row, int col) => new(row, col);
}
