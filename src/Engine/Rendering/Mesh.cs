using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shape to draw: vertices, normals, texture coordinates and triangles. The built-in shapes are one unit
/// across and centred on the origin (the plane lies in x–z facing up, the cylinder stands along y); others
/// are made by code. Triangles wind clockwise seen from their front, the left-handed convention. A mesh never
/// changes once made, so the window uploads it once, and headless code sees the same shapes it draws.
/// </summary>
public sealed class Mesh
{
    public static readonly Mesh Box = BuiltInMeshes.Box();
    public static readonly Mesh Cylinder = BuiltInMeshes.Cylinder();
    public static readonly Mesh Sphere = BuiltInMeshes.Sphere();
    public static readonly Mesh Plane = BuiltInMeshes.Plane();

    /// <summary>A wedge in the unit box: flat at the back (z = −0.5), rising to full height at the front (z = +0.5).</summary>
    public static readonly Mesh Ramp = MeshBuilder.Ramp();

    private Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        var min = vertices.Length > 0 ? vertices[0] : Vector3.Zero;
        var max = min;
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsCenter = (min + max) * 0.5f;
        BoundsExtents = (max - min) * 0.5f;
    }

    public string Name { get; }

    public IReadOnlyList<Vector3> Vertices { get; }

    public IReadOnlyList<Vector3> Normals { get; }

    public IReadOnlyList<Vector2> Uvs { get; }

    /// <summary>The middle of the box round every vertex, in the mesh's own space (what the window culls with).</summary>
    public Vector3 BoundsCenter { get; }

    /// <summary>Half the size of that box along each axis.</summary>
    public Vector3 BoundsExtents { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Indices { get; }

    /// <summary>
    /// A triangle mesh. Missing normals are the average of the faces meeting at each vertex (give each face
    /// its own vertices for flat shading); missing texture coordinates are zero.
    /// </summary>
    public static Mesh FromTriangles(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': {indices.Length} indices is not a whole number of triangles", nameof(indices));
        foreach (int i in indices)
        {
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"mesh '{name}': index {i} is outside its {vertices.Length} vertices", nameof(indices));
        }
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException($"mesh '{name}': one normal per vertex is needed", nameof(normals));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException($"mesh '{name}': one texture coordinate per vertex is needed", nameof(uvs));
        return new Mesh(name, (Vector3[])vertices.Clone(), normals != null ? (Vector3[])normals.Clone() : MeshBuilder.VertexNormals(vertices, indices),
            uvs != null ? (Vector2[])uvs.Clone() : new Vector2[vertices.Length], (int[])indices.Clone());
    }

    public override string ToString() => $"Mesh '{Name}'";
}
