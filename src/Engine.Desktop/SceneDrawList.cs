using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using EngineCamera = Engine.Rendering.Camera;
using EngineColor = Engine.Graphics.Color;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// What one frame of the scene draws, gathered and sorted on the CPU with no GPU at hand: the camera, the
/// meshes and sprites whose bounds reach into its view (see <see cref="ViewVolume"/>), the opaque untextured meshes grouped by mesh, colour and emission (one instanced draw each), the textured
/// ones, the see-through ones back to front, and the sprites, world texts and particle systems, far ones
/// first. Its lists are kept from frame to frame, so a steady frame allocates nothing here; the drawers take
/// them as lists, whose enumerators are not boxed.
/// </summary>
public sealed class SceneDrawList
{
    private readonly Dictionary<(EngineMesh Mesh, EngineColor Color, EngineColor Emission), List<Matrix4x4>> _groups = new();
    // Lists of groups that a frame left empty, for the next new key: an animated colour makes one every frame.
    private readonly Stack<List<Matrix4x4>> _spareLists = new();
    private readonly List<(EngineMesh Mesh, EngineColor Color, EngineColor Emission)> _emptyGroups = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 Model)> _textured = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 Model, float Distance)> _transparent = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<WorldText> _texts = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly Comparison<SpriteRenderer> _fartherSprite;
    private readonly Comparison<WorldText> _fartherText;
    private static readonly Comparison<(MeshRenderer Renderer, Matrix4x4 Model, float Distance)> FartherMesh =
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

    public int TexturedMeshCount => _textured.Count;

    public int TransparentMeshCount => _transparent.Count;

    public int SpriteCount => _sprites.Count;

    public int TextCount => _texts.Count;

    public int ParticleSystemCount => _particles.Count;

    internal Dictionary<(EngineMesh Mesh, EngineColor Color, EngineColor Emission), List<Matrix4x4>> Groups => _groups;

    internal List<(MeshRenderer Renderer, Matrix4x4 Model)> Textured => _textured;

    internal List<(MeshRenderer Renderer, Matrix4x4 Model, float Distance)> Transparent => _transparent;

    internal List<SpriteRenderer> Sprites => _sprites;

    internal List<WorldText> Texts => _texts;

    internal List<ParticleSystem> Particles => _particles;

    /// <summary>
    /// Gathers the frame's renderers from the runtime's main camera (with the haptic shake), for a picture
    /// <paramref name="aspect"/> times as wide as it is tall.
    /// </summary>
    public void Prepare(Runtime runtime, float aspect)
    {
        Clear();
        Camera = EngineCamera.Main(runtime);
        if (Camera == null) return;
        var shake = runtime.FindService<Haptics>()?.ShakeOffset ?? Vector2.Zero;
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
        var model = WorldMapping.ModelMatrix(world);
        var material = renderer.Material;
        if (material.IsTransparent)
        {
            _transparent.Add((renderer, model, Vector3.DistanceSquared(world.Translation, _cameraWorld)));
            return;
        }
        if (material.MainTexture != null)
        {
            _textured.Add((renderer, model));
            return;
        }
        var key = (renderer.Mesh, material.Color, material.EmissionColor);
        if (!_groups.TryGetValue(key, out var list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Matrix4x4>();
            _groups[key] = list;
        }
        list.Add(model);
        OpaqueMeshCount++;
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
        _textured.Clear();
        _transparent.Clear();
        _sprites.Clear();
        _texts.Clear();
        _particles.Clear();
        OpaqueMeshCount = 0;
        CulledCount = 0;
        Camera = null;
    }

    private static int Farther(Component a, Component b, Vector3 from) =>
        Vector3.DistanceSquared(b.Transform.Position, from).CompareTo(Vector3.DistanceSquared(a.Transform.Position, from));
}
