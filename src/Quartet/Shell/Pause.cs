using Quartet.Pipes;
using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Stops and restarts the game clock and opens the pause panel; Escape is the back key.</summary>
public sealed class Pause : Component
{
    public ShowPanels? showPanels;
    public bool isPaused;
    public StartMenu? startScript;
    public SceneObject? _GridToActivate;
    public GameView? _levelManager;

    protected override void Awake()
    {
        showPanels = SceneObject.GetComponent<ShowPanels>();
        startScript = SceneObject.GetComponent<StartMenu>();
    }

    public void DoPause()
    {
        GameView? board = FindBoard();
        if (board is not null && GameView._gameStatePipewise == GameStatePipewise.NOTIFICATION)
        {
            return;
        }

        isPaused = true;
        Clock.TimeScale = 0f;
        showPanels ??= SceneObject.GetComponent<ShowPanels>();
        showPanels?.ShowPausePanel();
        showPanels?.pausePanel?.SetActive(true);
    }

    public void UnPause()
    {
        isPaused = false;
        GameView? board = FindBoard();
        if (board is not null)
        {
            board._paused = false;
        }

        Clock.TimeScale = 1f;
        showPanels ??= SceneObject.GetComponent<ShowPanels>();
        showPanels?.HidePausePanel();
        showPanels?.pausePanel?.SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.BackPressed)
        {
            return;
        }

        // The back key first closes an information panel, wherever it is open.
        showPanels ??= SceneObject.GetComponent<ShowPanels>();
        if (showPanels?.CloseInfoPanel() == true || SceneObject.GetComponent<SaveNotice>()?.CloseRecoveredIfOpen() == true)
        {
            return;
        }

        bool inMainMenu = startScript?.inMainMenu ?? false;
        if (inMainMenu)
        {
            return;
        }

        if (isPaused)
        {
            UnPause();
            return;
        }

        // Each game's level controller decides first (pause in play, close its panels, back to its list).
        LevelController? level = Engine.CurrentScene.FindComponent<LevelController>();
        if (level is not null && level.OnBackKey())
        {
            return;
        }

        // Outside a level (a game's start screen, a scene without a level flow) it leads back to the main menu.
        showPanels?.MoveToMainMenu();
    }

    private GameView? FindBoard()
    {
        _levelManager = Engine.CurrentScene.Find("Tiles")?.GetComponent<GameView>();
        return _levelManager;
    }
}
