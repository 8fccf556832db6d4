/*
 * Compares the flat arrays that GpuMeshData.From builds with the mesh they came from, for built-in
 * shapes that keep an index list and for a strip with too many vertices for 16-bit indices. Each
 * test checks the layout first, then hands over to AssertSameTriangles, which walks the triangles
 * corner by corner. Mirror and Read3 bring both sides to the same form: the mesh's vector with Z
 * negated, and three floats read from a flat array.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// The window's copy of a mesh must draw the very triangles of the mesh, mirrored into raylib's axes, whether
/// its vertices are shared through indices or written out one a corner.
/// </summary>
public sealed class GpuMeshDataTests
{
    /// <summary>
    /// Named resolves these and falls back to the ramp, so a name added here without its own arm
    /// there would test the ramp again.
    /// </summary>
    public static TheoryData<string> BuiltIn => new() { "Box", "Sphere", "Cylinder", "Plane", "Ramp" };

    private static Mesh Named(string name) => name switch
    {
        "Box" => Mesh.Box,
        "Sphere" => Mesh.Sphere,
        "Cylinder" => Mesh.Cylinder,
        "Plane" => Mesh.Plane,
        _ => Mesh.Ramp,
    };

    [Theory]
    [MemberData(nameof(BuiltIn))]
    public void A_built_in_shape_shares_its_vertices_and_draws_every_triangle_mirrored_and_turned(string name)
    {
        var mesh = Named(name);
        var data = GpuMeshData.From(mesh);

        Assert.NotNull(data.Indices);
        Assert.Equal(mesh.Vertices.Count, data.VertexCount);
        AssertSameTriangles(mesh, data);
    }

    [Fact]
    public void A_mesh_past_what_16_bit_indices_reach_is_written_out_one_vertex_a_corner_and_draws_the_same()
    {
        // A strip of 70,000 vertices: two rows, one triangle between each three neighbours.
        const int columns = 35_000;
        var vertices = new Vector3[columns * 2];
        var uvs = new Vector2[columns * 2];
        for (int c = 0; c < columns; c++)
        {
            // Z is never zero in either row (1 to 7 here, -6 to -2 in the next), so a missing
            // mirror shows at each vertex.
            vertices[c] = new Vector3(c, 0f, 1f + c % 7);
            vertices[columns + c] = new Vector3(c, 1f, -2f - c % 5);
            uvs[c] = new Vector2(c / (float)columns, 0f);
            uvs[columns + c] = new Vector2(c / (float)columns, 1f);
        }
        var indices = new List<int>();
        // Every 97th column starts a triangle: 361 triangles, 1,083 corners. It is the 70,000
        // vertices that pass the 16-bit limit of 65,535, not the corners.
        for (int c = 0; c + 1 < columns; c += 97) indices.AddRange(new[] { c, columns + c, c + 1 });
        var mesh = Mesh.FromTriangles("strip", vertices, indices.ToArray(), uvs: uvs);

        var data = GpuMeshData.From(mesh);

        Assert.Null(data.Indices);
        Assert.Equal(indices.Count, data.VertexCount);
        AssertSameTriangles(mesh, data);
    }

    private static void AssertSameTriangles(Mesh mesh, GpuMeshData data)
    {
        Assert.Equal(mesh.Indices.Count / 3, data.TriangleCount);
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            // Mirrored, the world's corners 0, 1, 2 become raylib's 0, 2, 1: the front stays the front.
            int[] order = { 0, 2, 1 };
            for (int corner = 0; corner < 3; corner++)
            {
                int src = mesh.Indices[t + order[corner]];
                // Without indices the corner's place in the list is itself the vertex number.
                int v = data.Indices is { } ix ? ix[t + corner] : t + corner;
                Assert.Equal(Mirror(mesh.Vertices[src]), Read3(data.Positions, v));
                Assert.Equal(Mirror(mesh.Normals[src]), Read3(data.Normals, v));
                Assert.Equal(mesh.Uvs[src], new Vector2(data.TexCoords[v * 2], data.TexCoords[v * 2 + 1]));
            }
        }
    }

    private static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    private static Vector3 Read3(float[] values, int v) => new(values[v * 3], values[v * 3 + 1], values[v * 3 + 2]);
}
