using System.Numerics;
using Quartet.Pipes;
using Quartet.Platform.Hosting;
using Quartet.Platform.Resources;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Scenes;
using Quartet.Shell;

namespace Quartet.Tests.Pipes;

/// <summary>The pipe scene on the headless host, with helpers that act through the real pointer input.</summary>
internal sealed class PipeGameHarness
{
    public PipeGameHarness(IResources? resources = null, ISettingsStore? store = null)
    {
        Host = new HeadlessHost(store, resources ?? new EmbeddedResources(typeof(GameView).Assembly));
        QuartetScenes.Register(Host.Engine);
        Host.Load(PipeScene.Name);
    }

    public HeadlessHost Host { get; }

    public GameView Board => Host.Scene.Find("Tiles")!.GetComponent<GameView>()!;

    public PipeAssist Assist => Host.Scene.Find("Tiles")!.GetComponent<PipeAssist>()!;

    public ShowPanels Panels => Host.Scene.Find("UI")!.GetComponent<ShowPanels>()!;

    public NotificationController Notifications => Host.Scene.Find("UI")!.GetComponent<NotificationController>()!;

    public MenuView Menu => Host.Scene.FindIncludingInactive("LevelList")!.GetComponent<MenuView>()!;

    public static GameStatePipewise State => GameView._gameStatePipewise;

    public bool IsActive(string name) => Host.Scene.Find(name) is not null;

    /// <summary>Presses a level's button in the list.</summary>
    public void OpenLevel(int n) => Host.Click("Level" + n);

    /// <summary>Waits out the start notifications until play begins.</summary>
    public void WaitForPlay()
    {
        Assert.True(Host.RunUntil(() => State == GameStatePipewise.INGAME, 30f), "play never began");
    }

    /// <summary>Drags the tile on one cell to another cell with the pointer, as a player would.</summary>
    public void Slide(int fromX, int fromY, int toX, int toY)
    {
        GameView board = Board;
        float half = board.scale * board.tileSize / 200f;
        Vector2 a = board.gridPositions[fromX, fromY] + new Vector2(half, half);
        Vector2 b = board.gridPositions[toX, toY] + new Vector2(half, half);
        Host.Drag(Host.WorldToScreen(new Vector3(a, 0)), Host.WorldToScreen(new Vector3(b, 0)), steps: 10);
    }

    public int Code(int x, int y) => Board.mapDecoder!.GetTile(x, y);

    public SceneObject Find(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException(name + " is not active");
}
