using Engine.Core;

namespace Utilites;

/// <summary>
/// One shared instance of a component class per scene, reachable through <see cref="instance"/>: found by
/// type on first use, or made when the scene has none. A second instance destroys itself.
/// </summary>
public class Singleton<T> : Component where T : Component
{
    public const string PARENT_NAME = "[Singleton]";

    protected static T? _instance;
    protected static SceneObject? _parent;

    /// <summary>The shared instance: the registered one, else one found in the loaded scenes, else a new one.</summary>
    public static T instance
    {
        get
        {
            if (Exists(_instance)) return _instance!;
            var runtime = Runtime.Current ?? throw new InvalidOperationException($"No runtime to find {typeof(T).Name} in");
            _instance = runtime.Find<T>();
            if (_instance != null) return _instance;

            Log("Can't find " + typeof(T).Name + " in scene! Creating new...");
            var holder = SceneObject.Create(runtime, PARENT_NAME + " " + typeof(T).Name);
            var created = (T)holder.AddComponent(typeof(T));
            _instance = created;
            var self = created as Singleton<T>;
            if (self == null || !self.isLoadFromTemplate()) return _instance;

            string? path = self.GetTemplatePath();
            Log("Loading " + typeof(T).Name + " from the template at " + path);
            var template = path == null ? null : runtime.Templates.Find(path);
            if (template == null)
            {
                LogError("No template found at path: " + path);
                return _instance;
            }
            runtime.DestroyImmediate(holder);
            var copy = template.Instantiate(parent.Transform);
            copy.Name = template.Name;
            _instance = copy.GetComponentInChildren<T>(includeInactive: true);
            if (_instance == null) LogError("The template at " + path + " holds no instance of " + typeof(T).Name);
            return _instance!;
        }
    }

    /// <summary>The scene object that holds instances made from templates ("[Singleton]").</summary>
    public static SceneObject parent
    {
        get
        {
            if (_parent != null && _parent.IsAlive && _parent.Runtime == Runtime.Current) return _parent;
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime to find the singleton parent in");
            _parent = runtime.FindObject(PARENT_NAME) ?? SceneObject.Create(runtime, PARENT_NAME);
            return _parent;
        }
    }

    protected virtual string? GetTemplatePath() => null;

    protected virtual bool isLoadFromTemplate() => false;

    protected virtual bool isDontDestroy() => false;

    /// <summary>The creation step: registers this instance unless one is already in use.</summary>
    protected override void Awake()
    {
        _instance = CheckInstance(Exists(_instance) ? _instance as Singleton<T> : null) as T;
        if (_instance is Singleton<T> kept && kept.isDontDestroy())
        {
            kept.Transform.Root.SceneObject.KeepAcrossLoads();
        }
    }

    /// <summary>Keeps <paramref name="candidate"/> when there is one and it is not this; this duplicate is then destroyed at once.</summary>
    protected virtual Singleton<T> CheckInstance(Singleton<T>? candidate)
    {
        if (candidate != null && candidate != this)
        {
            Log("Destroing duplicate of type: " + GetType().FullName);
            Runtime.DestroyImmediate(this);
            return candidate;
        }
        return this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static void Log(string message) => Engine.Core.Log.Info("[Singleton] " + message);

    private static void LogError(string message) => Engine.Core.Log.Error("[Singleton] " + message);

    /// <summary>A remembered instance counts only while it is alive in the current runtime.</summary>
    private static bool Exists(Component? c) => c != null && !c.IsDestroyed && c.Runtime == Runtime.Current;
}

/// <summary>A singleton whose instance survives scene loads.</summary>
public class SingletonPersistent<T> : Singleton<T> where T : Component
{
    protected override bool isDontDestroy() => true;
}

/// <summary>A singleton that, when the scene has none, is made from the object template at <see cref="templatePath"/>.</summary>
public abstract class SingletonSelfCreator<T> : Singleton<T> where T : Component
{
    protected abstract string templatePath { get; }

    protected override string? GetTemplatePath() => templatePath;

    protected override bool isLoadFromTemplate() => true;

    protected override bool isDontDestroy() => true;
}
