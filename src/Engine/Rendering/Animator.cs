using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

namespace Engine.Rendering;

/// <summary>
/// Plays named clips (states) on its object and its children. A state plays from its start when asked; a
/// clip that does not loop holds its last pose when it ends. It runs on game time, or on real time for a
/// clip marked <see cref="AnimationClip.UnscaledTime"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _current;

    /// <summary>The state played at the first frame, if any.</summary>
    public string? DefaultState { get; set; }

    public float Speed { get; set; } = 1f;

    public string? CurrentState => _current?.Name;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>A state is running: a looping one until another is played, a one-shot until its end.</summary>
    public bool IsPlaying { get; private set; }

    public IReadOnlyCollection<string> States => _clips.Keys;

    public Animator AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        return this;
    }

    public bool HasState(string stateName) => _clips.ContainsKey(stateName);

    /// <summary>Plays the state from its start and poses the objects at once; an unknown name is a warning.</summary>
    public void Play(string stateName)
    {
        if (!_clips.TryGetValue(stateName, out var clip))
        {
            Log.Warning($"'{Name}': the animator has no state '{stateName}'");
            return;
        }
        _current = clip;
        StateTime = 0f;
        IsPlaying = true;
        Apply(clip, 0f);
    }

    public void Stop() => IsPlaying = false;

    protected override void Start()
    {
        if (DefaultState != null && _current == null) Play(DefaultState);
    }

    protected override void Update()
    {
        if (_current != null) Advance(_current.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Moves the current state on by <paramref name="dt"/> seconds and poses the objects.</summary>
    public void Advance(float dt)
    {
        if (!IsPlaying || _current == null) return;
        StateTime += dt * Speed;
        float length = _current.Length;
        float t = StateTime;
        if (_current.Loop)
        {
            t = length > 0f ? StateTime % length : 0f;
        }
        else if (StateTime >= length)
        {
            t = length;
            IsPlaying = false;
        }
        Apply(_current, t);
    }

    private void Apply(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (target == null) continue;
            var v = track.Evaluate(time);
            var xyz = new Vector3(v.X, v.Y, v.Z);
            switch (track.Property)
            {
                case AnimatedProperty.Position: target.LocalPosition = xyz; break;
                case AnimatedProperty.Rotation: target.LocalEulerAngles = xyz; break;
                case AnimatedProperty.Scale: target.LocalScale = xyz; break;
                case AnimatedProperty.Color: SetColor(target.SceneObject, new Color(v.X, v.Y, v.Z, v.W), alphaOnly: false); break;
                case AnimatedProperty.Alpha: SetColor(target.SceneObject, new Color(0f, 0f, 0f, v.X), alphaOnly: true); break;
                case AnimatedProperty.AnchoredPosition:
                    if (target.SceneObject.GetComponent<RectTransform>() is { } moved) moved.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.Size:
                    if (target.SceneObject.GetComponent<RectTransform>() is { } sized) sized.SizeDelta = new Vector2(v.X, v.Y);
                    break;
            }
        }
    }

    // Interface graphics first: an element's image or text is what a colour track on it means.
    private static void SetColor(SceneObject obj, Color color, bool alphaOnly)
    {
        if (obj.GetComponent<Graphic>() is { } graphic) graphic.Color = Blend(graphic.Color, color, alphaOnly);
        else if (obj.GetComponent<MeshRenderer>() is { } mesh) mesh.Material.Color = Blend(mesh.Material.Color, color, alphaOnly);
        else if (obj.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = Blend(sprite.Color, color, alphaOnly);
        else if (obj.GetComponent<WorldText>() is { } text) text.Color = Blend(text.Color, color, alphaOnly);
    }

    private static Color Blend(Color current, Color keyed, bool alphaOnly) => alphaOnly ? current.WithAlpha(keyed.A) : keyed;
}
