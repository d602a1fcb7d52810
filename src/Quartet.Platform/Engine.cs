using System.Numerics;
using Quartet.Platform.Analytics;
using Quartet.Platform.Audio;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;
using Quartet.Platform.Logging;
using Quartet.Platform.Randomness;
using Quartet.Platform.Resources;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Platform.Timing;
using Quartet.Platform.Tweens;
using Quartet.Platform.UI;

namespace Quartet.Platform;

/// <summary>
/// Runs the frame loop of the current scene. One <see cref="Step"/> is one logical frame: input,
/// scene starts, pointer events, frame steps, routines and tweens, the UI pass, then deferred
/// destruction and scene loads.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> _toDestroy = new();
    private readonly PointerDispatcher _pointer = new();
    private string? _pendingScene;

    public Engine(EngineOptions options)
    {
        Store = options.Store;
        Log = options.Log;
        Audio = options.Audio;
        Resources = options.Resources;
        Analytics = options.Analytics;
        InputSource = options.Input;
        Pictures = options.Pictures;
        ScreenSize = options.ScreenSize;
        Random = new GameRandom(options.RandomSeed);
        Scheduler = new RoutineScheduler(Clock, Log);
        Tweens = new TweenRunner(Random);
        CurrentScene = new Scene(this, "");
    }

    public GameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    public IInputSource? InputSource { get; set; }

    public ISettingsStore Store { get; }

    public ILog Log { get; }

    public IAudioOutput Audio { get; }

    public IResources Resources { get; }

    public IAnalytics Analytics { get; }

    public PictureBook Pictures { get; }

    public GameRandom Random { get; }

    public TweenRunner Tweens { get; }

    public UiSystem Ui { get; } = new();

    public SceneRegistry Scenes { get; } = new();

    public ServiceRegistry Services { get; } = new();

    public Vector2 ScreenSize { get; set; }

    public Scene CurrentScene { get; private set; }

    /// <summary>Set by the quit action; the host closes the app after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a scene load has taken effect (survivors already moved over).</summary>
    public event Action<Scene>? SceneLoaded;

    internal RoutineScheduler Scheduler { get; }

    public int RoutineCount => Scheduler.Count;

    /// <summary>Asks for a scene by name; the load takes effect at the end of the frame.</summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Warn($"there is no scene named \"{name}\"");
            return false;
        }

        _pendingScene = name;
        SceneAskedTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        return true;
    }

    /// <summary>When the last scene load was asked for (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), for hosts that time how long a scene takes to show.</summary>
    public long SceneAskedTicks { get; private set; }

    /// <summary>Loads a scene at once (hosts at start-up, tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (LoadScene(name))
        {
            ApplySceneLoad();
        }
    }

    public void Quit() => QuitRequested = true;

    internal void DestroyAtEndOfFrame(SceneObject obj)
    {
        if (!obj.IsDestroyed && !_toDestroy.Contains(obj))
        {
            _toDestroy.Add(obj);
        }
    }

    /// <summary>One logical frame of <see cref="GameClock.FixedStep"/> real seconds.</summary>
    public void Step() => Step(Clock.FixedStep);

    public void Step(float realSeconds)
    {
        Clock.Advance(realSeconds);
        Input.Poll(InputSource);
        Scene scene = CurrentScene;

        RunStarts(scene);
        Ui.Step(scene, Input);
        _pointer.Step(scene, Input);

        foreach (Component c in scene.ComponentSnapshot())
        {
            if (c.Started && c.IsActiveAndEnabled)
            {
                try
                {
                    c.Update();
                }
                catch (Exception e)
                {
                    Report(c, nameof(Component.Update), e);
                }
            }
        }

        Scheduler.Tick();
        Tweens.Tick(Clock.DeltaTime);

        foreach (Component c in scene.ComponentSnapshot())
        {
            if (c.Started && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnUi();
                }
                catch (Exception e)
                {
                    Report(c, nameof(Component.OnUi), e);
                }
            }
        }

        EndOfFrame();
    }

    private void Report(Component c, string what, Exception e) =>
        Log.Error($"{c.GetType().Name}.{what} on '{c.SceneObject.Name}' failed: {e}");

    private static void RunStarts(Scene scene)
    {
        foreach (Component c in scene.ComponentSnapshot())
        {
            if (!c.Started && c.IsActiveAndEnabled)
            {
                c.Started = true;
                c.Guard(c.Start, nameof(Component.Start));
            }
        }
    }

    private void EndOfFrame()
    {
        // Destroying may queue more destruction (OnDestroy handlers); drain until none is left.
        for (int i = 0; i < _toDestroy.Count; i++)
        {
            DestroyNow(_toDestroy[i]);
        }

        _toDestroy.Clear();
        if (_pendingScene is not null)
        {
            ApplySceneLoad();
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        while (obj.Transform.ChildCount > 0)
        {
            Transform child = obj.Transform.Children[^1];
            DestroyNow(child.SceneObject);
            if (child.Parent == obj.Transform)
            {
                child.SetParent(null, keepWorld: false);
            }
        }

        obj.RemoveComponentsForDestroy();
        obj.IsDestroyed = true;
        obj.Transform.SetParent(null, keepWorld: false);
        obj.Scene.Remove(obj);
    }

    private void ApplySceneLoad()
    {
        string name = _pendingScene!;
        _pendingScene = null;
        Scene old = CurrentScene;
        var next = new Scene(this, name);

        var survivors = new List<SceneObject>();
        foreach (SceneObject o in old.Objects)
        {
            if (o.KeepAcrossLoads && o.Transform.Parent is null && !o.IsDestroyed)
            {
                survivors.Add(o);
            }
        }

        var doomed = new List<SceneObject>();
        foreach (SceneObject o in old.Objects)
        {
            if (o.Transform.Parent is null && !o.KeepAcrossLoads)
            {
                doomed.Add(o);
            }
        }

        foreach (SceneObject o in doomed)
        {
            DestroyNow(o);
        }

        foreach (SceneObject o in survivors)
        {
            next.Adopt(o, old);
        }

        // A scene left while paused must not freeze the next one.
        Clock.TimeScale = 1f;
        Clock.FixedStep = GameClock.DefaultFixedStep;
        CurrentScene = next;
        if (Scenes.TryGet(name, out Action<Scene> build))
        {
            try
            {
                build(next);
            }
            catch (Exception e)
            {
                Log.Error($"scene \"{name}\" could not be built: {e}");
            }
        }

        foreach (SceneObject o in survivors)
        {
            NotifySceneLoaded(o, next);
        }

        SceneLoaded?.Invoke(next);
    }

    // Children travel with their root, so they hear of the load too.
    private static void NotifySceneLoaded(SceneObject obj, Scene next)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsDestroyed)
            {
                c.Guard(() => c.OnSceneLoaded(next), nameof(Component.OnSceneLoaded));
            }
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            NotifySceneLoaded(obj.Transform.Children[i].SceneObject, next);
        }
    }
}
