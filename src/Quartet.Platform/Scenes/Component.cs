using System.Collections;
using System.Reflection;
using Quartet.Platform.Input;
using Quartet.Platform.Timing;

namespace Quartet.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls it on creation, enabling, scene start
/// (before its first frame step), every frame step, the late UI pass and destruction.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Scene.Engine;

    protected GameClock Clock => Engine.Clock;

    protected InputState Input => Engine.Input;

    public bool IsDestroyed { get; private set; }

    internal bool Started { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject.Scene.MarkChanged();
            if (!SceneObject.ActiveInHierarchy || IsDestroyed)
            {
                return;
            }

            if (value)
            {
                RunEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed routine; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Scheduler.StartRoutine(this, routine, null);

    /// <summary>Starts the routine method of this component with the given name, so it can be stopped by name.</summary>
    public Routine? StartRoutine(string methodName, params object?[] args)
    {
        MethodInfo? method = MethodCache.Find(GetType(), methodName, args.Length);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Engine.Log.Warn($"{GetType().Name} has no routine named {methodName}.");
            return null;
        }

        var body = (IEnumerator)method.Invoke(this, args.Length == 0 ? null : args)!;
        return Engine.Scheduler.StartRoutine(this, body, methodName);
    }

    public void StopRoutine(string methodName) => Engine.Scheduler.StopWhere(this, methodName, RoutineKind.Routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Engine.Scheduler.Stop(routine);
        }
    }

    public void StopAllRoutines() => Engine.Scheduler.StopWhere(this, null, RoutineKind.Routine);

    /// <summary>Calls this component's method of that name after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        Action? call = MethodCache.Action(this, methodName);
        if (call is not null)
        {
            Engine.Scheduler.StartCall(this, methodName, call, delay, 0f, RoutineKind.DelayedCall);
        }
    }

    /// <summary>Calls this component's method of that name after a delay, then every interval.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval)
    {
        Action? call = MethodCache.Action(this, methodName);
        if (call is not null)
        {
            Engine.Scheduler.StartCall(this, methodName, call, delay, interval, RoutineKind.RepeatingCall);
        }
    }

    public void CancelInvoke(string methodName)
    {
        Engine.Scheduler.StopWhere(this, methodName, RoutineKind.DelayedCall);
        Engine.Scheduler.StopWhere(this, methodName, RoutineKind.RepeatingCall);
    }

    public void CancelInvoke()
    {
        Engine.Scheduler.StopWhere(this, null, RoutineKind.DelayedCall);
        Engine.Scheduler.StopWhere(this, null, RoutineKind.RepeatingCall);
    }

    public bool IsInvoking(string methodName) =>
        Engine.Scheduler.Any(this, methodName, RoutineKind.DelayedCall) || Engine.Scheduler.Any(this, methodName, RoutineKind.RepeatingCall);

    /// <summary>Called once, when the component is added.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once, before the component's first frame step.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    /// <summary>The late UI pass, after the frame step and the routines.</summary>
    protected internal virtual void OnUi()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called on survivors after a scene load has taken effect.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene)
    {
    }

    internal void RunAwake() => Guard(Awake, nameof(Awake));

    internal void RunEnable() => Guard(OnEnable, nameof(OnEnable));

    internal void RunDisable() => Guard(OnDisable, nameof(OnDisable));

    internal void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsActiveAndEnabled)
        {
            RunDisable();
        }

        IsDestroyed = true;
        Guard(OnDestroy, nameof(OnDestroy));
    }

    // A fault in one component must not take the frame loop down with it.
    internal void Guard(Action step, string what)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            ReportFault(what, e);
        }
    }

    internal void ReportFault(string what, Exception e) =>
        SceneObject.Scene.Engine.Log.Error($"{GetType().Name}.{what} on '{SceneObject.Name}' failed: {e}");
}
