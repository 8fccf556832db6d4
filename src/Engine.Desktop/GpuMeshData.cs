using System.Numerics;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// A triangle mesh laid out for the GPU in raylib's axes: z negated, and each triangle's corners taken in the
/// other order, because the mirror turns the world's clockwise fronts into the counter-clockwise fronts OpenGL
/// expects. The vertices are shared through an index list, so the software rasteriser shades each once however
/// many triangles meet at it (a sphere's vertex is a corner of six); a mesh with more vertices than 16-bit
/// indices reach is written out one vertex per corner instead.
/// </summary>
internal sealed class GpuMeshData
{
    private GpuMeshData(int vertexCount, int triangleCount, float[] positions, float[] normals, float[] texCoords, ushort[]? indices)
    {
        VertexCount = vertexCount;
        TriangleCount = triangleCount;
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    public int VertexCount { get; }

    public int TriangleCount { get; }

    /// <summary>x, y, z of each vertex.</summary>
    public float[] Positions { get; }

    public float[] Normals { get; }

    /// <summary>u, v of each vertex.</summary>
    public float[] TexCoords { get; }

    /// <summary>Three vertices a triangle; null when every corner has a vertex of its own.</summary>
    public ushort[]? Indices { get; }

    public static GpuMeshData From(EngineMesh source)
    {
        int corners = source.Indices.Count;
        bool indexed = source.Vertices.Count <= ushort.MaxValue + 1;
        int vertexCount = indexed ? source.Vertices.Count : corners;
        var positions = new float[vertexCount * 3];
        var normals = new float[vertexCount * 3];
        var texCoords = new float[vertexCount * 2];
        for (int v = 0; v < vertexCount; v++)
        {
            int src = indexed ? v : Corner(source, v);
            Put(positions, v, WorldMapping.ToRl(source.Vertices[src]));
            Put(normals, v, WorldMapping.ToRl(source.Normals[src]));
            texCoords[v * 2] = source.Uvs[src].X;
            texCoords[v * 2 + 1] = source.Uvs[src].Y;
        }
        ushort[]? indices = null;
        if (indexed)
        {
            indices = new ushort[corners];
            for (int c = 0; c < corners; c++) indices[c] = (ushort)Corner(source, c);
        }
        return new GpuMeshData(vertexCount, corners / 3, positions, normals, texCoords, indices);
    }

    /// <summary>The source vertex at corner <paramref name="c"/> of the uploaded triangles: 0, 2, 1 of each source triangle.</summary>
    private static int Corner(EngineMesh source, int c)
    {
        int t = c - c % 3;
        int corner = c % 3;
        return source.Indices[t + (corner == 0 ? 0 : 3 - corner)];
    }

    private static void Put(float[] values, int v, Vector3 p)
    {
        values[v * 3] = p.X;
        values[v * 3 + 1] = p.Y;
        values[v * 3 + 2] = p.Z;
    }
}
