using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Every_face_of_the_ramp_faces_outwards_and_it_fills_the_unit_box()
    {
        var ramp = Mesh.Ramp;
        Assert.Equal(MeshShape.Triangles, ramp.Shape);
        Assert.All(ramp.Vertices, v => Assert.True(MathF.Abs(v.X) <= 0.5f && MathF.Abs(v.Y) <= 0.5f && MathF.Abs(v.Z) <= 0.5f));
        var centre = new Vector3(0f, -1f / 6f, 1f / 6f);
        for (int i = 0; i < ramp.Indices.Count; i += 3)
        {
            var a = ramp.Vertices[ramp.Indices[i]];
            var b = ramp.Vertices[ramp.Indices[i + 1]];
            var c = ramp.Vertices[ramp.Indices[i + 2]];
            var normal = MeshBuilder.FaceNormal(a, b, c);
            Assert.True(Vector3.Dot(normal, (a + b + c) / 3f - centre) > 0f, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(normal, ramp.Normals[ramp.Indices[i]]) > 0.99f, $"triangle {i / 3} is not shaded flat");
        }
    }

    [Fact]
    public void The_ramp_slope_rises_towards_the_front_and_faces_up_and_back()
    {
        var top = Mesh.Ramp.Vertices.Where(v => v.Y > 0.4f).ToArray();
        Assert.All(top, v => Assert.Equal(0.5f, v.Z));
        var slopeNormal = Mesh.Ramp.Normals.First(n => n.Y > 0.1f);
        Assert.True(slopeNormal.Z < 0f);
    }

    [Fact]
    public void A_triangle_wound_clockwise_from_the_front_gets_its_normal_towards_the_viewer()
    {
        // Seen from −z (the viewer looks along +z), clockwise is up-left, up-right, down-right.
        var mesh = Mesh.FromTriangles("quad", new[] { new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) }, new[] { 0, 1, 2 });
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(3, mesh.Uvs.Count);
    }

    public static TheoryData<Vector3[], int[], Vector3[]?, string> BrokenMeshes => new()
    {
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1 }, null, "whole number of triangles" },
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 3 }, null, "index 3" },
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 2 }, new[] { Vector3.UnitY }, "one normal per vertex" },
    };

    [Theory]
    [MemberData(nameof(BrokenMeshes))]
    public void Broken_triangle_data_is_refused_with_the_reason(Vector3[] vertices, int[] indices, Vector3[]? normals, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => Mesh.FromTriangles("broken", vertices, indices, normals));
        Assert.Contains(reason, e.Message);
    }
}
