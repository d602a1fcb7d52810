using System.Numerics;
using Quartet.Platform.Analytics;
using Quartet.Platform.Audio;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Input;
using Quartet.Platform.Logging;
using Quartet.Platform.Resources;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;

namespace Quartet.Platform.Hosting;

/// <summary>
/// Runs scenes with the fixed clock and scripted input; draws nothing and needs no graphics or
/// sound device. Tests build scenes on it and step frames.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(ISettingsStore? store = null, IResources? resources = null, PictureBook? pictures = null, int seed = 1)
    {
        Input = new ScriptedInput();
        Audio = new RecordingAudio();
        Log = new MemoryLog();
        Analytics = new MemoryAnalytics();
        Store = store ?? new MemorySettingsStore();
        Engine = new Engine(new EngineOptions
        {
            Store = Store,
            Log = Log,
            Audio = Audio,
            Resources = resources ?? new MemoryResources(),
            Analytics = Analytics,
            Input = Input,
            Pictures = pictures ?? new PictureBook(),
            RandomSeed = seed,
        });
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; }

    public RecordingAudio Audio { get; }

    public MemoryLog Log { get; }

    public MemoryAnalytics Analytics { get; }

    public ISettingsStore Store { get; }

    public Scene Scene => Engine.CurrentScene;

    public void Load(string scene)
    {
        Engine.LoadSceneNow(scene);
        Engine.Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
        }
    }

    /// <summary>Steps for the given game-clock seconds at the fixed step (rounded up to whole frames).</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling((seconds / Engine.Clock.FixedStep) - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds, up to a limit of game seconds; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Engine.Clock.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Engine.Step();
        }

        return condition();
    }

    /// <summary>A key down for one frame step, then up for one.</summary>
    public void PressKey(Key key)
    {
        Input.Tap(key);
        Step(2);
    }

    /// <summary>Press, hold one frame, release at a canvas point.</summary>
    public void Tap(Vector2 screen)
    {
        Input.PointerDown(screen);
        Step();
        Input.PointerUp();
        Step();
    }

    /// <summary>Presses at one canvas point, moves in steps to another, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Input.PointerDown(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }

        Input.PointerUp();
        Step();
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        Camera camera = Scene.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        Vector3 s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Clicks a UI button by its id through the pointer, as a player would.</summary>
    public void Click(string buttonId)
    {
        foreach (UI.UiElement e in Engine.Ui.Ordered(Scene))
        {
            if (e is UI.UiButton b && b.EffectiveId == buttonId && b.IsActiveAndEnabled)
            {
                Tap(b.ScreenRect.Center);
                return;
            }
        }

        throw new InvalidOperationException($"No active button \"{buttonId}\".");
    }
}
