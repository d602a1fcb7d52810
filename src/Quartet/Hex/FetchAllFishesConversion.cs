using Quartet.Platform.Scenes;

namespace Quartet.Hex;

/// <summary>
/// The two boosters: a run clears random groups in quick succession through the arena's own clear,
/// and costs one stored use when it ends.
/// </summary>
public sealed class FetchAllFishesConversion : Component
{
    public List<Tile> _Tiles = new(256);
    public Grid? _grid;
    private int indexDiamond;
    private int indexRuby;
    private int diamondValue;
    private int rubyValue;

    public int RubyCount => rubyValue;

    public int DiamondCount => diamondValue;

    public bool RubyRunning => IsInvoking(nameof(ChangeEveryTilesRuby));

    public bool DiamondRunning => IsInvoking(nameof(ChangeEveryTilesDiamond));

    protected override void Start()
    {
        _grid = Engine.CurrentScene.Find("Grid")?.GetComponent<Grid>();
        ReadCounts();
    }

    /// <summary>Reads both stored counts again (after boosters were bought).</summary>
    public void ReadCounts()
    {
        rubyValue = Engine.Store.GetInt("ruby");
        diamondValue = Engine.Store.GetInt("diamond");
    }

    public void Ruby()
    {
        if (rubyValue >= 1 && InPlay)
        {
            InvokeRepeating(nameof(ChangeEveryTilesRuby), 0f, HexBoosters.Interval);
        }
    }

    public void Diamond()
    {
        if (diamondValue >= 1 && InPlay)
        {
            InvokeRepeating(nameof(ChangeEveryTilesDiamond), 0f, HexBoosters.Interval);
        }
    }

    public void ChangeEveryTilesRuby()
    {
        if (LevelOver(indexRuby) || (Step(ref indexRuby) && indexRuby >= HexBoosters.RubyClears))
        {
            CancelInvoke(nameof(ChangeEveryTilesRuby));
            indexRuby = 0;
            rubyValue = Pay("ruby");
        }
    }

    public void ChangeEveryTilesDiamond()
    {
        if (LevelOver(indexDiamond) || (Step(ref indexDiamond) && indexDiamond >= HexBoosters.DiamondClears))
        {
            CancelInvoke(nameof(ChangeEveryTilesDiamond));
            indexDiamond = 0;
            diamondValue = Pay("diamond");
        }
    }

    private static bool InPlay => LevelManager._gameState == LevelManager.GameState.INGAME;

    // A run whose clears already won (or outlasted) the level ends with it and costs its use: the win
    // screen waits for the player, and a run left waiting there would be free if they went back.
    private static bool LevelOver(int clears) =>
        clears > 0 && LevelManager._gameState is LevelManager.GameState.WIN or LevelManager.GameState.LOSE;

    // Otherwise outside play (the start notifications, the buy panel) a run waits instead of clearing.
    private bool Step(ref int index)
    {
        if (!InPlay || _grid is null || _Tiles.Count < 2)
        {
            return false;
        }

        index++;

        // Drawn from 1: the first registered tile is never the one drawn (its group still goes when
        // another of its tiles is).
        // A tile drawn on the far side stands in for the one opposite it, so every clear is seen.
        Tile tile = _Tiles[HexBoosters.Draw(Engine.Random, _Tiles.Count)];
        _grid.DoAutoClear(_grid.InView(tile));
        return true;
    }

    private int Pay(string key)
    {
        int left = HexBoosters.AfterRun(Engine.Store.GetInt(key));
        Engine.Store.SetInt(key, left);
        return left;
    }
}
