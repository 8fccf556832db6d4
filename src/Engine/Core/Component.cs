using System.Collections;
using Engine.Input;
using Engine.Sequences;

namespace Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls it in this order, each at most once per
/// activation unless noted:
/// <list type="number">
/// <item><see cref="Awake"/> — created: when added to an active object, or when its object first becomes active.</item>
/// <item><see cref="OnEnable"/> — each time it becomes enabled on an active object.</item>
/// <item><see cref="Start"/> — once, in the first-frame phase before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> — every frame; then <see cref="LateUpdate"/> after all per-frame calls.</item>
/// <item><see cref="OnDisable"/> — when disabled, deactivated or about to be destroyed (always before destroyed).</item>
/// <item><see cref="OnDestroy"/> — once, if it was created.</item>
/// </list>
/// Physics calls come after each physics step; <see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/>
/// and <see cref="OnApplicationQuit"/> go to every live component. An exception thrown by any of these is
/// logged with the object's name and stops nothing else.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    // Its running sequences, in start order, chained through the sequences themselves: a list would be made
    // at a component's first sequence and grow with the most it ever ran at once, in the middle of play.
    [KeptAcrossLives]
    private Sequence? _firstSequence, _lastSequence;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    public GameTime Time => Runtime.Time;

    public IInputSource Input => Runtime.Input;

    public GameRandom Random => Runtime.Random;

    public Preferences Preferences => Runtime.Preferences;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>OnEnable ran and OnDisable has not yet answered it.</summary>
    internal bool EnableCalled { get; set; }

    internal bool StartQueued { get; set; }

    internal int Order { get; set; }

    /// <summary>When it first woke (in this life, for a pooled copy), among the runtime's components: the order of the frame's passes.</summary>
    [field: KeptAcrossLives]
    internal long WakeOrder { get; set; }

    /// <summary>
    /// The passes' lists it is in (destroyed and resting members stay until the next pass drops them). Kept across
    /// a pooled copy's lives: a copy taken again before a pass dropped it is still in them, at its old place.
    /// </summary>
    [field: KeptAcrossLives]
    internal byte PassLists { get; set; }

    /// <summary>Left out of the update passes until it resumes (see <see cref="RestFromUpdates"/>).</summary>
    internal bool RestingFromUpdates { get; set; }

    internal ComponentHooks Hooks { get; private set; }

    /// <summary>Whether an engine system still holds this component after its destroy (until its next step lets it go).</summary>
    internal virtual bool HeldBySystem => false;

    private Lifecycle Lifecycle => Runtime.Lifecycle;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = ComponentHooks.For(GetType());
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T? Find<T>() where T : class => Runtime.Find<T>();

    /// <summary>
    /// Starts a timed sequence: it runs at once up to its first wait, then resumes each frame after the
    /// per-frame calls. It stops when this component is disabled or destroyed, or by its handle.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var sequence = routine is Routine reusable ? Sequence.For(this, reusable) : new Sequence(this, routine);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"'{Name}': {GetType().Name} cannot start a sequence while inactive or disabled");
            sequence.Stop();
            return sequence;
        }
        sequence.PreviousOfOwner = _lastSequence;
        sequence.NextOfOwner = null;
        if (_lastSequence != null) _lastSequence.NextOfOwner = sequence;
        else _firstSequence = sequence;
        _lastSequence = sequence;
        sequence.Chained = true;
        Runtime.Sequences.Start(sequence);
        return sequence;
    }

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        // A stop runs no code of the game's, so the chain can be walked while each one leaves it.
        var sequence = _firstSequence;
        while (sequence != null)
        {
            var next = sequence.NextOfOwner;
            sequence.Stop();
            sequence = next;
        }
    }

    internal void ForgetSequence(Sequence sequence)
    {
        if (!sequence.Chained) return;
        sequence.Chained = false;
        var (previous, next) = (sequence.PreviousOfOwner, sequence.NextOfOwner);
        if (previous != null) previous.NextOfOwner = next;
        else _firstSequence = next;
        if (next != null) next.PreviousOfOwner = previous;
        else _lastSequence = previous;
        sequence.PreviousOfOwner = sequence.NextOfOwner = null;
    }

    /// <summary>
    /// Leaves the update passes out for this component until <see cref="ResumeUpdates"/>: for a component whose
    /// Update would do nothing until something from outside sets it going again, so that a level's many idle
    /// ones cost the frame nothing. Whoever sets it going must resume it; within a pass it is then called in
    /// its turn, as if it had never rested.
    /// </summary>
    protected void RestFromUpdates() => Lifecycle.RestFromUpdates(this);

    /// <summary>Takes the component back into the update passes, in its place in their order.</summary>
    protected void ResumeUpdates() => Lifecycle.ResumeUpdates(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // The engine's way in to the protected calls above.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
