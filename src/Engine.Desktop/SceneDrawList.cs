using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using EngineCamera = Engine.Rendering.Camera;
using Engine.Graphics;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// What one frame of the scene draws, gathered and sorted on the CPU with no GPU at hand: the camera, the
/// meshes and sprites whose bounds reach into its view (see <see cref="ViewVolume"/>), the opaque meshes
/// grouped by mesh and picture (one instanced draw each, every copy carrying its own colour and emission, so
/// a car's tint or a flash does not split a group), the see-through ones back to front, and the sprites,
/// world texts and particle systems, far ones first. Its lists are kept from frame to frame, so a steady
/// frame allocates nothing here; the drawers take them as lists, whose enumerators are not boxed.
/// </summary>
public sealed class SceneDrawList
{
    private readonly Dictionary<MeshGroup, List<Matrix4x4>> _groups = new();
    // Lists of groups that a frame left empty, for the next new key.
    private readonly Stack<List<Matrix4x4>> _spareLists = new();
    private readonly List<MeshGroup> _emptyGroups = new();
    private readonly List<(MeshGroup Group, Matrix4x4 Model, float Distance)> _transparent = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<WorldText> _texts = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly Comparison<SpriteRenderer> _fartherSprite;
    private readonly Comparison<WorldText> _fartherText;
    private static readonly Comparison<(MeshGroup Group, Matrix4x4 Model, float Distance)> FartherMesh =
        (a, b) => b.Distance.CompareTo(a.Distance);
    private Vector3 _cameraWorld;

    public SceneDrawList()
    {
        _fartherSprite = (a, b) => Farther(a, b, _cameraWorld);
        _fartherText = (a, b) => Farther(a, b, _cameraWorld);
    }

    /// <summary>The camera drawn from; null when the scene has none (the window is cleared to a dark grey).</summary>
    public EngineCamera? Camera { get; private set; }

    internal CameraView View { get; private set; }

    internal ViewVolume Volume { get; private set; }

    /// <summary>Renderers left out because nothing of them was in view.</summary>
    public int CulledCount { get; private set; }

    public int OpaqueMeshCount { get; private set; }

    /// <summary>Of the opaque meshes, those with a picture.</summary>
    public int TexturedMeshCount { get; private set; }

    public int TransparentMeshCount => _transparent.Count;

    public int SpriteCount => _sprites.Count;

    public int TextCount => _texts.Count;

    public int ParticleSystemCount => _particles.Count;

    /// <summary>
    /// The room its kept lists hold, in entries: it grows only while a frame has more to draw than any before
    /// it, and each growth is an allocation in that frame.
    /// </summary>
    public int Room
    {
        get
        {
            int room = _groups.EnsureCapacity(0) + _transparent.Capacity + _sprites.Capacity + _texts.Capacity + _particles.Capacity;
            foreach (var list in _groups.Values) room += list.Capacity;
            foreach (var list in _spareLists) room += list.Capacity;
            return room;
        }
    }

    /// <summary>Groups of opaque meshes that share a mesh and a picture: one draw call each.</summary>
    public int OpaqueGroupCount { get; private set; }

    /// <summary>Each copy's model matrix in raylib's axes, with its colours packed in (see <see cref="InstanceData"/>).</summary>
    internal Dictionary<MeshGroup, List<Matrix4x4>> Groups => _groups;

    internal List<(MeshGroup Group, Matrix4x4 Model, float Distance)> Transparent => _transparent;

    internal List<SpriteRenderer> Sprites => _sprites;

    internal List<WorldText> Texts => _texts;

    internal List<ParticleSystem> Particles => _particles;

    /// <summary>
    /// Gathers the frame's renderers from the runtime's main camera (with the haptic shake), or from
    /// <paramref name="camera"/> (without), for a picture <paramref name="aspect"/> times as wide as it is tall.
    /// </summary>
    public void Prepare(Runtime runtime, float aspect, EngineCamera? camera = null)
    {
        Clear();
        Camera = camera ?? EngineCamera.Main(runtime);
        if (Camera == null) return;
        var shake = camera == null ? runtime.FindService<Haptics>()?.ShakeOffset ?? Vector2.Zero : Vector2.Zero;
        View = new CameraView(Camera, shake);
        _cameraWorld = View.PositionWorld;
        var t = Camera.Transform;
        Volume = new ViewVolume(_cameraWorld, t.Forward, t.Up, t.Right, View.FieldOfView, aspect, View.Near, View.Far);
        var live = runtime.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            switch (live[i])
            {
                case MeshRenderer mesh when mesh.IsActiveAndEnabled: Add(mesh); break;
                case SpriteRenderer sprite when sprite.IsActiveAndEnabled: AddSprite(sprite); break;
                case WorldText text when text.IsActiveAndEnabled: _texts.Add(text); break;
                case ParticleSystem particles when particles.IsActiveAndEnabled && particles.ParticleCount > 0: _particles.Add(particles); break;
            }
        }
        foreach (var list in _groups.Values)
        {
            if (list.Count > 0) OpaqueGroupCount++;
        }
        // None of these write depth, so the far ones go first.
        _transparent.Sort(FartherMesh);
        _sprites.Sort(_fartherSprite);
        _texts.Sort(_fartherText);
    }

    private void AddSprite(SpriteRenderer sprite)
    {
        var scale = sprite.Transform.LossyScale;
        // Half the diagonal of its quad, however it is turned.
        float radius = 0.5f * new Vector2(sprite.Size.X * scale.X, sprite.Size.Y * scale.Y).Length();
        if (!Volume.MaySee(sprite.Transform.Position, radius))
        {
            CulledCount++;
            return;
        }
        _sprites.Add(sprite);
    }

    private void Add(MeshRenderer renderer)
    {
        var world = renderer.Transform.LocalToWorldMatrix;
        var mesh = renderer.Mesh;
        if (!Volume.MaySee(world, mesh.BoundsCenter, mesh.BoundsExtents))
        {
            CulledCount++;
            return;
        }
        var material = renderer.Material;
        var model = InstanceData.Pack(WorldMapping.ModelMatrix(world), material.Color, material.EmissionColor);
        var group = new MeshGroup(mesh, material.MainTexture, material.MainTextureOffset, material.MainTextureScale);
        if (material.IsTransparent)
        {
            _transparent.Add((group, model, Vector3.DistanceSquared(world.Translation, _cameraWorld)));
            return;
        }
        if (!_groups.TryGetValue(group, out var list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Matrix4x4>();
            _groups[group] = list;
        }
        list.Add(model);
        OpaqueMeshCount++;
        if (group.Texture != null) TexturedMeshCount++;
    }

    private void Clear()
    {
        // Groups the last frame did not use go; the others are emptied for this one.
        foreach (var (key, list) in _groups)
        {
            if (list.Count == 0) _emptyGroups.Add(key);
            list.Clear();
        }
        foreach (var key in _emptyGroups)
        {
            _groups.Remove(key, out var list);
            _spareLists.Push(list!);
        }
        _emptyGroups.Clear();
        _transparent.Clear();
        _sprites.Clear();
        _texts.Clear();
        _particles.Clear();
        OpaqueMeshCount = 0;
        TexturedMeshCount = 0;
        OpaqueGroupCount = 0;
        CulledCount = 0;
        Camera = null;
    }

    private static int Farther(Component a, Component b, Vector3 from) =>
        Vector3.DistanceSquared(b.Transform.Position, from).CompareTo(Vector3.DistanceSquared(a.Transform.Position, from));
}

/// <summary>Meshes that can go in one instanced draw: the same shape with the same picture, placed the same on it.</summary>
internal readonly record struct MeshGroup(EngineMesh Mesh, Texture? Texture, Vector2 Offset, Vector2 Scale);
