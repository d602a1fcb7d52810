using System.Numerics;
using Quartet.Hex;
using Quartet.Platform.Cameras;
using Quartet.Platform.Hosting;
using Quartet.Platform.Storage;
using Quartet.Scenes;
using Quartet.Shell;

namespace Quartet.Tests.Hex;

/// <summary>The hex scene on the headless host with a seeded random, acting through the real pointer and keys.</summary>
internal sealed class HexGameHarness
{
    public HexGameHarness(ISettingsStore? store = null, int seed = 7)
    {
        Host = new HeadlessHost(store, seed: seed);
        QuartetScenes.Register(Host.Engine);
        Host.Load(HexScene.Name);
    }

    public HeadlessHost Host { get; }

    public Grid Grid => Host.Scene.Find("Grid")!.GetComponent<Grid>()!;

    public LevelManager Manager => Host.Scene.Find("LevelManager")!.GetComponent<LevelManager>()!;

    public FetchAllFishesConversion Boosters => Host.Scene.Find("FetchAllFishesConversion")!.GetComponent<FetchAllFishesConversion>()!;

    public HighScore Score => Host.Scene.Find("Score")!.GetComponent<HighScore>()!;

    public static LevelManager.GameState State => LevelManager._gameState;

    public Camera Camera => Host.Scene.MainCamera!;

    public void WaitForPlay() =>
        Assert.True(Host.RunUntil(() => State == LevelManager.GameState.INGAME && !Manager._paused, 30f), "play never began");

    /// <summary>Waits until the arena takes taps again after a clear.</summary>
    public void WaitForInput() => Assert.True(Host.RunUntil(() => Grid.InputOpen, 3f), "input never came back");

    /// <summary>The screen point over the middle of a tile's top face.</summary>
    public Vector2 ScreenOf(Tile tile)
    {
        Vector3 top = tile.Transform.TransformPoint(new Vector3(0, HexTemplates.Height, 0));
        return Host.WorldToScreen(top);
    }

    /// <summary>The tile whose top faces the camera most squarely.</summary>
    public Tile FrontTile(int slot)
    {
        Tile best = Grid.TileAt(0, slot)!;
        float bestDot = float.MinValue;
        Vector3 eye = Camera.Transform.Position;
        for (int line = 0; line < Grid.LineCount; line++)
        {
            Tile t = Grid.TileAt(line, slot)!;
            Vector3 up = Vector3.TransformNormal(Vector3.UnitY, t.Transform.WorldMatrix);
            float dot = Vector3.Dot(Vector3.Normalize(up), Vector3.Normalize(eye - t.Transform.Position));
            if (dot > bestDot)
            {
                bestDot = dot;
                best = t;
            }
        }

        return best;
    }

    /// <summary>The size of the group a tap on a tile would clear, by the pure rule over the current kinds.</summary>
    public int GroupSize(Tile tile)
    {
        Grid grid = Grid;
        var kinds = new int[grid.LineCount * HexLayout.Slots];
        for (int l = 0; l < grid.LineCount; l++)
        {
            for (int s = 0; s < HexLayout.Slots; s++)
            {
                kinds[HexLayout.Index(l, s)] = grid.TileAt(l, s)!.GetTileType();
            }
        }

        return new HexGroupSearch().Find(kinds, grid.LineCount, true, new HexCell(tile.lineScript!.idx, tile.idx), new List<HexCell>());
    }
}
