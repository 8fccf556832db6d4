using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local Euler angles in degrees, blended per angle so that a key of 360 spins a full turn.</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>
    /// The colour of the object's interface graphic (image, raw image or text), else the material colour of
    /// its mesh or sprite renderer, else its world text colour.
    /// </summary>
    Color,

    /// <summary>Only the alpha (x) of what <see cref="Color"/> would set; the colour's other channels stay.</summary>
    Alpha,

    /// <summary>An interface element's anchored position (x, y).</summary>
    AnchoredPosition,

    /// <summary>An interface element's size delta (x, y): its size when both anchors meet.</summary>
    Size,
}

/// <summary>A value at a time of a clip; x, y, z (and w for colours) are used by the property.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>One property of one object animated over time, blended linearly between keys.</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path;
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException($"the {property} track of '{path}' has no keys", nameof(keys));
    }

    /// <summary>The animated object: "" for the animator's own, else a path of child names separated by '/'.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float EndTime => _keys[^1].Time;

    public Vector4 Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (time <= _keys[i].Time)
            {
                var a = _keys[i - 1];
                var b = _keys[i];
                float span = b.Time - a.Time;
                return span <= 0f ? b.Value : Vector4.Lerp(a.Value, b.Value, (time - a.Time) / span);
            }
        }
        return _keys[^1].Value;
    }
}

/// <summary>
/// A named animation authored in content: tracks of positions, rotations, scales and colours of the
/// animator's object and its children, and of the anchored positions, sizes, colours and alphas of
/// interface elements. Its length is its last key unless set. A clip on unscaled time plays while the game
/// is paused (time scale 0), as popups do.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    /// <summary>The state name the animator plays it by.</summary>
    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Played on real (unscaled) frame time instead of game time.</summary>
    public bool UnscaledTime { get; set; }

    public float Length
    {
        get => _length ?? LastKeyTime();
        set => _length = Math.Max(0f, value);
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    // A plain loop: animators ask for the length every frame, and a query would allocate each time.
    private float LastKeyTime()
    {
        float last = 0f;
        for (int i = 0; i < _tracks.Count; i++) last = Math.Max(last, _tracks[i].EndTime);
        return last;
    }

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => AddVectors(path, AnimatedProperty.Position, keys);

    public AnimationClip Rotation(string path, params (float Time, Vector3 Degrees)[] keys) => AddVectors(path, AnimatedProperty.Rotation, keys);

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => AddVectors(path, AnimatedProperty.Scale, keys);

    public AnimationClip Color(string path, params (float Time, Color Value)[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.Color, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value.R, k.Value.G, k.Value.B, k.Value.A)))));

    public AnimationClip Alpha(string path, params (float Time, float Value)[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.Alpha, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0f, 0f, 0f)))));

    public AnimationClip AnchoredPosition(string path, params (float Time, Vector2 Value)[] keys) => AddPlanar(path, AnimatedProperty.AnchoredPosition, keys);

    public AnimationClip Size(string path, params (float Time, Vector2 Value)[] keys) => AddPlanar(path, AnimatedProperty.Size, keys);

    private AnimationClip AddPlanar(string path, AnimatedProperty property, (float Time, Vector2 Value)[] keys) =>
        Add(new AnimationTrack(path, property, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0f, 0f)))));

    private AnimationClip AddVectors(string path, AnimatedProperty property, (float Time, Vector3 Value)[] keys) =>
        Add(new AnimationTrack(path, property, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0f)))));
}
