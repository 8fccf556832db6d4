using Engine.Input;
using Engine.Platform;
using Engine.Sequences;

namespace Engine.Core;

/// <summary>Choices a host makes when it creates a runtime.</summary>
public sealed record RuntimeOptions
{
    public int Seed { get; init; }

    /// <summary>The persistent data folder; null keeps preferences in memory and writes no log file.</summary>
    public string? DataFolder { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>The wall clock for delays and time stamps; a stepped clock when none is given.</summary>
    public TimeProvider? Clock { get; init; }

    public string? ResourcesRoot { get; init; }

    public Logger? Logger { get; init; }

    /// <summary>Whether the network is up; always reachable when none is given.</summary>
    public INetworkReachability? Network { get; init; }
}

/// <summary>A part of the engine that takes its turn at fixed points of the frame (physics, camera, audio).</summary>
public interface IRuntimeSystem
{
    /// <summary>One fixed step of <paramref name="step"/> game seconds, followed by its calls to components.</summary>
    void FixedStep(float step)
    {
    }

    /// <summary>After every component's after-update call.</summary>
    void AfterLateUpdate()
    {
    }

    /// <summary>Last thing of the frame, after destroys and scene loads.</summary>
    void EndOfFrame()
    {
    }
}

/// <summary>
/// The engine's runtime: scenes, components, time, input, randomness and the platform services, and one
/// frame of the loop. One frame runs, in order: input → fixed steps (each followed by its physics calls) →
/// first-frame calls → per-frame calls → timed sequences → the main-thread step (posted work, then finished
/// background work) → after-update calls → systems → deferred destroys → a requested scene load →
/// preferences written → end of frame.
/// The host draws after <see cref="RunFrame"/> returns.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? _threadCurrent;
    private static Runtime? _globalCurrent;

    private readonly List<IRuntimeSystem> _systems = new();
    // The frame walks this copy, so a system may add or remove systems while it runs.
    private IRuntimeSystem[] _systemSnapshot = Array.Empty<IRuntimeSystem>();
    private readonly Dictionary<Type, object> _services = new();
    private readonly FixedStepAccumulator _accumulator = new();
    private bool _quitting;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Logger = options.Logger ?? new Logger();
        Clock = options.Clock ?? new SteppedClock();
        Random = new GameRandom(options.Seed);
        Network = options.Network ?? new SettableReachability();
        Input = options.Input ?? new ScriptedInput();
        Time = new GameTime();
        MainThread = new MainThreadContext();
        Background = new BackgroundWork(MainThread, Time, Clock);
        Sequences = new SequenceRunner(Time);
        Index = new SceneIndex();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Resources = new ResourceStore(options.ResourcesRoot ?? ResourceStore.DefaultRoot);
        Links = new RecordingUrlOpener(Logger);
        DataFolder = options.DataFolder;
        MakeCurrent();
        if (DataFolder != null)
        {
            Directory.CreateDirectory(DataFolder);
            Logger.OpenFile(Path.Combine(DataFolder, Logger.FileName));
            Preferences = new Preferences(Path.Combine(DataFolder, Preferences.FileName), Clock);
        }
        else
        {
            Preferences = new Preferences();
        }
    }

    /// <summary>
    /// The runtime of the calling thread (tests run one per thread), else the one the host made current.
    /// </summary>
    public static Runtime? Current => _threadCurrent ?? _globalCurrent;

    public Logger Logger { get; }

    public TimeProvider Clock { get; }

    public GameRandom Random { get; }

    /// <summary>The platform's network-reachability status.</summary>
    public INetworkReachability Network { get; set; }

    public IInputSource Input { get; set; }

    public GameTime Time { get; }

    public MainThreadContext MainThread { get; }

    /// <summary>Work on other threads, handed over in the main-thread step of the frame.</summary>
    public BackgroundWork Background { get; }

    public SequenceRunner Sequences { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public ResourceStore Resources { get; }

    /// <summary>Opens links; headless it records them (<see cref="RecordingUrlOpener"/>), the window host gives the system's.</summary>
    public IUrlOpener Links { get; set; }

    public Preferences Preferences { get; }

    public string? DataFolder { get; }

    public FixedStepAccumulator FixedSteps => _accumulator;

    public long FixedStepCount { get; private set; }

    public bool IsQuitting => _quitting;

    internal Lifecycle Lifecycle { get; }

    internal SceneIndex Index { get; }

    public int LiveComponentCount => Lifecycle.LiveCount;

    /// <summary>Components added since the runtime began: it moves in every frame that made an object or a component.</summary>
    public long ComponentsAdded => Lifecycle.AddedCount;

    /// <summary>Objects made since the runtime began, those built ahead into pools included; a take from a pool makes none.</summary>
    public long ObjectsMade => Lifecycle.ObjectsMade;

    /// <summary>Objects destroyed since the runtime began (a hierarchy counts once).</summary>
    public long ObjectsDestroyed => Lifecycle.DestroyCount;

    public void MakeCurrent()
    {
        _threadCurrent = this;
        _globalCurrent = this;
    }

    public void AddSystem(IRuntimeSystem system)
    {
        if (_systems.Contains(system)) return;
        _systems.Add(system);
        _systemSnapshot = _systems.ToArray();
    }

    public void RemoveSystem(IRuntimeSystem system)
    {
        if (_systems.Remove(system)) _systemSnapshot = _systems.ToArray();
    }

    /// <summary>The one service of type T of this runtime, made on first use.</summary>
    public T GetService<T>(Func<Runtime, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create(this);
        _services[typeof(T)] = made;
        if (made is IRuntimeSystem system) AddSystem(system);
        return made;
    }

    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(double realSeconds)
    {
        MakeCurrent();
        // Every await in a component call resumes through the main thread's context, whatever the caller set.
        using var context = new ContextSwitch(MainThread);
        Time.BeginFrame(realSeconds);
        Input.BeginFrame(Time.UnscaledDeltaTime);

        int steps = _accumulator.Advance(Time.DeltaTime);
        for (int i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            RunSystems(SystemPhase.FixedStep);
            Time.InFixedStep = false;
            FixedStepCount++;
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Sequences.ResumeAll();
        MainThread.Pump();
        Lifecycle.RunLateUpdates();
        RunSystems(SystemPhase.AfterLateUpdate);
        Lifecycle.RunDeferredDestroys();
        Scenes.ApplyPendingLoad();
        Preferences.Save();
        RunSystems(SystemPhase.EndOfFrame);
    }

    /// <summary>
    /// Finds a component of type T on an active object of the loaded scenes: the first in hierarchy order (the
    /// active scene, then the objects kept across loads; parents before children, siblings in order), and on
    /// that object the first of its components. Looked up by type, not by walking the scenes.
    /// </summary>
    public T? Find<T>() where T : class => Find<T>(null);

    /// <summary>Like <see cref="Find{T}()"/>, among the components that <paramref name="match"/> accepts.</summary>
    public T? Find<T>(Predicate<T>? match) where T : class
    {
        Component? best = null;
        var lists = Index.Of(typeof(T));
        for (int l = 0; l < lists.Count; l++)
        {
            var list = lists[l];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!Findable(c) || (match != null && !match((T)(object)c))) continue;
                if (best == null || HierarchyOrder.Compare(c, best) < 0) best = c;
            }
        }
        return (T?)(object?)best;
    }

    /// <summary>Every component of type T on active objects of the loaded scenes, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        FindAll(result);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with what <see cref="FindAll{T}()"/> gives.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        var lists = Index.Of(typeof(T));
        for (int l = 0; l < lists.Count; l++)
        {
            var list = lists[l];
            for (int i = 0; i < list.Count; i++)
            {
                if (Findable(list[i])) into.Add((T)(object)list[i]);
            }
        }
        _hierarchySort.Sort(into);
    }

    /// <summary>The first active object with this name in the loaded scenes, in hierarchy order.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                if (FindObjectUnder(roots[i], name) is { } found) return found;
            }
        }
        return null;
    }

    /// <summary>The active objects with this tag in the loaded scenes, in hierarchy order.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var result = new List<SceneObject>();
        FindObjectsWithTag(tag, result);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with what <see cref="FindObjectsWithTag(string)"/> gives.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        if (tag == SceneObject.Untagged)
        {
            FindUntagged(into);
            return;
        }
        // By index: a foreach over the read-only list would box its enumerator at every call.
        var tagged = Index.Tagged(tag);
        for (int i = 0; i < tagged.Count; i++)
        {
            if (tagged[i].ActiveInHierarchy) into.Add(tagged[i]);
        }
        if (into.Count > 1) into.Sort(ByHierarchy);
    }

    private static readonly Comparison<SceneObject> ByHierarchy = HierarchyOrder.Compare;

    // Apart, so that the tagged look-up does not make this one's closure at every call.
    private void FindUntagged(List<SceneObject> into)
    {
        foreach (var scene in Scenes.LoadedScenes) into.AddRange(scene.AllObjects().Where(o => o.ActiveInHierarchy && o.Tag == SceneObject.Untagged));
    }

    private static bool Findable(Component c) => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    private readonly HierarchySort _hierarchySort = new();

    private static SceneObject? FindObjectUnder(SceneObject obj, string name)
    {
        // An inactive object's children are inactive too.
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (FindObjectUnder(children[i].SceneObject, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Every live (created, not destroyed) component in creation order; renderers and systems iterate it.</summary>
    public IReadOnlyList<Component> LiveComponents => Lifecycle.Live;

    public void Destroy(SceneObject obj, float delaySeconds = 0f) => Lifecycle.Destroy(obj, delaySeconds);

    public void Destroy(Component component) => Lifecycle.Destroy(component);

    public void DestroyImmediate(SceneObject obj) => Lifecycle.DestroyNow(obj);

    public void DestroyImmediate(Component component) => Lifecycle.DestroyNow(component);

    public void SetApplicationFocus(bool focused) =>
        Lifecycle.Broadcast(c => c.CallOnApplicationFocus(focused), "OnApplicationFocus");

    public void SetApplicationPaused(bool paused)
    {
        Lifecycle.Broadcast(c => c.CallOnApplicationPause(paused), "OnApplicationPause");
        if (paused) Preferences.Save();
    }

    /// <summary>Tells every component the application is quitting and writes the preferences.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        Lifecycle.Broadcast(c => c.CallOnApplicationQuit(), "OnApplicationQuit");
        Preferences.Save(evenWhileWaiting: true);
    }

    private void RunSystems(SystemPhase phase)
    {
        foreach (var system in _systemSnapshot)
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.FixedStep: system.FixedStep(_accumulator.Step); break;
                    case SystemPhase.AfterLateUpdate: system.AfterLateUpdate(); break;
                    default: system.EndOfFrame(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{system.GetType().Name} threw {e.GetType().Name}: {e.Message}", e);
            }
        }
    }

    private enum SystemPhase
    {
        FixedStep,
        AfterLateUpdate,
        EndOfFrame,
    }

    public void Dispose()
    {
        foreach (var s in _services.Values)
        {
            if (s is IDisposable d) d.Dispose();
        }
        Logger.Dispose();
        if (_threadCurrent == this) _threadCurrent = null;
        if (_globalCurrent == this) _globalCurrent = null;
    }
}
