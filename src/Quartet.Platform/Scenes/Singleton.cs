namespace Quartet.Platform.Scenes;

/// <summary>
/// A component of which one instance lives per engine: found among the live objects on first use,
/// or made on an object of its own that survives scene loads.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    private static readonly object _lock = new();
    private static T? _instance;
    private static Engine? _quittingIn;

    /// <summary>Set once an instance was destroyed: the app is shutting down and none is made again.</summary>
    public static bool applicationIsQuitting => _quittingIn is not null;

    /// <summary>The instance last found or made, if it is still alive.</summary>
    public static T? Instance => _instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The one instance of <typeparamref name="T"/> in this engine, found or made.</summary>
    public static T? In(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_quittingIn == engine)
        {
            engine.Log.Warn("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }

        lock (_lock)
        {
            if (_instance is { IsDestroyed: false } live && live.Engine == engine)
            {
                return live;
            }

            var found = new List<T>();
            engine.CurrentScene.FindComponents(found);
            if (found.Count > 1)
            {
                engine.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                _instance = found[0];
                return _instance;
            }

            if (found.Count == 0)
            {
                SceneObject holder = engine.CurrentScene.Create("(singleton) " + typeof(T).Name);
                _instance = holder.AddComponent<T>();
                holder.DontDestroyOnLoad();
                engine.Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + holder + "' was created with DontDestroyOnLoad.");
            }
            else
            {
                _instance = found[0];
                engine.Log.Info("[Singleton] Using instance already created: " + _instance.SceneObject.Name);
            }

            return _instance;
        }
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this)
        {
            _quittingIn = Engine;
            _instance = null;
        }
    }
}
