using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using EngineTexture = Engine.Graphics.Texture;

namespace Engine.Desktop;

/// <summary>
/// The GPU copies of the engine's meshes and pictures: meshes are uploaded once, pictures again whenever
/// their version changes. A picture's copy lives as long as the picture: the cache holds pictures weakly,
/// and once one is collected its copy is freed at the next lookup, on the drawing thread (a finalizer only
/// queues it). Everything left is released before the window closes.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private readonly Dictionary<EngineMesh, Mesh> _meshes = new();
    private readonly ConditionalWeakTable<EngineTexture, TextureCopy> _textures = new();
    private readonly ConcurrentQueue<Texture2D> _orphans = new();
    private readonly Texture2D _white;
    private readonly Texture2D _softDisc;

    public GpuCache()
    {
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var disc = Raylib.GenImageGradientRadial(32, 32, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _softDisc = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
        Raylib.SetTextureFilter(_softDisc, TextureFilter.Bilinear);
    }

    public Texture2D White => _white;

    /// <summary>A round blob that fades out to its edge: what particle quads are drawn with.</summary>
    public Texture2D SoftDisc => _softDisc;

    public Mesh MeshFor(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var uploaded)) return uploaded;
        uploaded = Upload(mesh);
        _meshes[mesh] = uploaded;
        return uploaded;
    }

    /// <summary>GPU copies of pictures that are still alive.</summary>
    public int TextureCount { get; private set; }

    public Texture2D TextureFor(EngineTexture? texture)
    {
        if (!_orphans.IsEmpty) FreeOrphans();
        if (texture == null) return _white;
        if (texture.IsRenderTarget) return RenderTargetDrawer.TextureOf(texture) ?? _white;
        if (_textures.TryGetValue(texture, out var copy))
        {
            if (copy.Version == texture.Version) return copy.Texture;
            unsafe
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(copy.Texture, p);
            }
            copy.Version = texture.Version;
            return copy.Texture;
        }
        Texture2D made;
        unsafe
        {
            fixed (byte* p = texture.Pixels)
            {
                made = Raylib.LoadTextureFromImage(new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
        Raylib.SetTextureWrap(made, TextureWrap.Repeat);
        Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
        _textures.Add(texture, new TextureCopy(made, texture.Version, _orphans));
        TextureCount++;
        return made;
    }

    private void FreeOrphans()
    {
        while (_orphans.TryDequeue(out var orphan))
        {
            Raylib.UnloadTexture(orphan);
            TextureCount--;
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values) Raylib.UnloadMesh(mesh);
        foreach (var (_, copy) in _textures)
        {
            copy.Released();
            Raylib.UnloadTexture(copy.Texture);
        }
        FreeOrphans();
        Raylib.UnloadTexture(_softDisc);
        _meshes.Clear();
        _textures.Clear();
        TextureCount = 0;
    }

    /// <summary>
    /// The GPU copy of one picture. It is reachable only through its picture, so it is finalized once the
    /// picture is gone; the finalizer cannot touch the GPU from its thread and queues the copy instead.
    /// </summary>
    private sealed class TextureCopy
    {
        private readonly ConcurrentQueue<Texture2D> _orphans;

        public TextureCopy(Texture2D texture, int version, ConcurrentQueue<Texture2D> orphans)
        {
            Texture = texture;
            Version = version;
            _orphans = orphans;
        }

        public Texture2D Texture { get; }

        public int Version { get; set; }

        public void Released() => GC.SuppressFinalize(this);

        ~TextureCopy() => _orphans.Enqueue(Texture);
    }

    private static unsafe Mesh Upload(EngineMesh source)
    {
        var data = GpuMeshData.From(source);
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = Copy(data.Positions),
            Normals = Copy(data.Normals),
            TexCoords = Copy(data.TexCoords),
        };
        if (data.Indices is { } indices)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            indices.CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A copy in raylib's memory, which <c>UnloadMesh</c> frees.</summary>
    private static unsafe float* Copy(float[] values)
    {
        var copy = (float*)Raylib.MemAlloc((uint)(values.Length * sizeof(float)));
        values.CopyTo(new Span<float>(copy, values.Length));
        return copy;
    }
}
