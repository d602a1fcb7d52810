using Quartet.Shell;

namespace Quartet.Tests.Shell;

/// <summary>The shared level flow on a board of nothing: a stand-in for a game's level controller.</summary>
internal sealed class TestLevel : LevelController
{
    public static readonly LevelFlowRules Flow = new()
    {
        StartMessage = "Go",
        DefaultLevel = 1,
        WhilePaused = PausedStep.DisplaysOnly,
        HasTimeBar = false,
        PlaysMusic = false,
    };

    private LevelFlowState _state;

    public override LevelFlowRules Rules => Flow;

    public override LevelFlowState FlowState
    {
        get => _state;
        set => _state = value;
    }

    public void Win() => HandleWin();

    public void Lose() => HandleLoss();

    protected internal override void Start()
    {
        LoadStoredProgress();
        BeginLevel();
    }
}
