using System.Numerics;
using Quartet.Platform.Hosting;

namespace Quartet.Bubbles;

/// <summary>Plays the bubble scene on a headless host with <see cref="BubbleBot"/>, shooting through the pointer as a player would.</summary>
public sealed class BubbleAutoPlay
{
    private readonly HeadlessHost _host;
    private readonly BubbleBot _bot = new();

    public BubbleAutoPlay(HeadlessHost host) => _host = host;

    public BubbleManager Manager => _host.Scene.Find("Bubbles")!.GetComponent<BubbleManager>()!;

    /// <summary>Waits for play, then shoots until the level is decided or the budget of shots is spent; returns the shots fired.</summary>
    public int PlayLevel(int maxShots, float maxWaitSeconds = 30f)
    {
        BubbleManager m = Manager;
        _host.RunUntil(() => m.CanShoot || BubbleManager._gameState is BubbleManager.GameState.WIN or BubbleManager.GameState.LOSE, maxWaitSeconds);
        int shots = 0;
        while (shots < maxShots && BubbleManager._gameState == BubbleManager.GameState.INGAME)
        {
            if (!_host.RunUntil(() => m.CanShoot || BubbleManager._gameState != BubbleManager.GameState.INGAME, 10f) || !m.CanShoot)
            {
                break;
            }

            Shoot(m);
            shots++;
        }

        _host.RunUntil(() => !m._fired || BubbleManager._gameState != BubbleManager.GameState.INGAME, 10f);
        return shots;
    }

    /// <summary>One bot shot: swap with X if it wants the other colour, aim with the pointer, release.</summary>
    public void Shoot(BubbleManager m)
    {
        (float angle, bool swap) = _bot.Choose(m._grid!.Field, m._boundRect, m._compressorLevel, m.collisionEpsilon, m._shooter!.type, m._next?.type ?? 0);
        if (swap)
        {
            _host.PressKey(Platform.Input.Key.X);
        }

        Vector3 s = BubbleManager.GetShooterPosition();
        float rad = angle * 0.017453292f;
        Vector2 at = _host.WorldToScreen(new Vector3(s.X + (MathF.Cos(rad) * 300f), s.Y + (MathF.Sin(rad) * 300f), -1));
        _host.Input.PointerDown(at);
        _host.Step();
        _host.Input.PointerUp();
        _host.Step();
    }
}
