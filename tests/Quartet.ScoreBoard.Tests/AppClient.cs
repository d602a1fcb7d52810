/*
 * Drives the app's score board component without a window, so that tests can make the same
 * requests as the app against any board. The constructor writes the address, and a key if given,
 * into the host's store and then configures the component from it. Post, Fetch and Top each hand a
 * fresh call object to a routine, and Run steps the host until that call is done.
 */
using System.Collections;
using Quartet.Platform.Hosting;
using Quartet.Platform.Web;
using Quartet.Services.ScoreBoard;

namespace Quartet.ScoreBoard.Tests;

/// <summary>The app's own client on a headless host, pointed at a board by its settings.</summary>
public sealed class AppClient : IDisposable
{
    private readonly IWebRequests _web;

    public AppClient(IBoard board, string? secretKey = null)
    {
        Host = new HeadlessHost();
        Host.Engine.Scenes.Register("Client", _ => { });
        Host.Engine.LoadSceneNow("Client");
        // The settings must be in the store before Configure is given it below.
        Host.Store.SetString(ScoreBoardSettings.AddressKey, board.Address.ToString());
        if (secretKey is not null)
        {
            Host.Store.SetString(ScoreBoardSettings.SecretKeyKey, secretKey);
        }

        _web = board.CreateWebRequests();
        Board = Host.Scene.Create("Board").AddComponent<PostEmailIds>();
        Board.Web = _web;
        Board.Configure(Host.Store);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public PostEmailIds Board { get; }

    public ScoreBoardCall Post(string playerId, string email, string name, string score, string level)
    {
        var call = new ScoreBoardCall();
        return Run(Board.PostScores(playerId, email, name, score, level, call), call);
    }

    public ScoreBoardCall Fetch(string playerId)
    {
        var call = new ScoreBoardCall();
        return Run(Board.GetScores(playerId, call), call);
    }

    public ScoreBoardCall Top(int count)
    {
        var call = new ScoreBoardCall();
        return Run(Board.GetTopScores(count, call), call);
    }

    public void Dispose() => (_web as IDisposable)?.Dispose();

    // Steps frames while the request is out, as the game loop would.
    private ScoreBoardCall Run(IEnumerator routine, ScoreBoardCall call)
    {
        Board.StartRoutine(routine);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The routine moves on only as frames are stepped, so waiting without Step would never
        // finish. The 30 seconds bound a request that hangs, and the short sleep keeps the loop
        // from spinning.
        while (!call.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Host.Step();
            Thread.Sleep(1);
        }

        // Only the end of the call is checked here; a refused request is returned as well, for the
        // caller to judge by its status.
        Assert.True(call.IsDone, "the board request did not end");
        return call;
    }
}
