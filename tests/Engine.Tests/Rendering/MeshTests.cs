/*
 * Checks the geometry of the built-in meshes and the rules Mesh.FromTriangles applies to its
 * input. The shape tests walk the index list in threes, take each triangle's normal from
 * MeshBuilder.FaceNormal and compare it with a direction known to point outwards. Others check
 * radii, shading normals and the winding order, and that broken data is refused with a telling
 * message.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Every_face_of_the_ramp_faces_outwards_and_it_fills_the_unit_box()
    {
        var ramp = Mesh.Ramp;
        Assert.All(ramp.Vertices, v => Assert.True(MathF.Abs(v.X) <= 0.5f && MathF.Abs(v.Y) <= 0.5f && MathF.Abs(v.Z) <= 0.5f));
        // The centroid of the ramp's triangular side, whose corners in (y, z) are (−½, −½), (−½,
        // ½) and (½, ½). It lies inside the solid, so a face points outwards when its normal
        // agrees with the way from here to the triangle; the origin lies on the slope itself and
        // would not do.
        var centre = new Vector3(0f, -1f / 6f, 1f / 6f);
        for (int i = 0; i < ramp.Indices.Count; i += 3)
        {
            var a = ramp.Vertices[ramp.Indices[i]];
            var b = ramp.Vertices[ramp.Indices[i + 1]];
            var c = ramp.Vertices[ramp.Indices[i + 2]];
            var normal = MeshBuilder.FaceNormal(a, b, c);
            Assert.True(Vector3.Dot(normal, (a + b + c) / 3f - centre) > 0f, $"triangle {i / 3} faces inwards");
            // Flat shading needs the stored normal to match the face, so neighbouring faces cannot
            // share a smoothed one.
            Assert.True(Vector3.Dot(normal, ramp.Normals[ramp.Indices[i]]) > 0.99f, $"triangle {i / 3} is not shaded flat");
        }
    }

    /// <summary>
    /// Half the size of each shape about the origin; the plane has no height, so its y is 0.
    /// </summary>
    public static TheoryData<string, Vector3> BuiltInShapes => new()
    {
        { "Box", new Vector3(0.5f) },
        { "Sphere", new Vector3(0.5f) },
        { "Cylinder", new Vector3(0.5f) },
        { "Plane", new Vector3(0.5f, 0f, 0.5f) },
    };

    private static Mesh BuiltIn(string name) => name switch
    {
        "Box" => Mesh.Box,
        "Sphere" => Mesh.Sphere,
        "Cylinder" => Mesh.Cylinder,
        _ => Mesh.Plane,
    };

    [Theory]
    [MemberData(nameof(BuiltInShapes))]
    public void The_built_in_shapes_fill_their_unit_box_and_every_triangle_faces_outwards(string name, Vector3 halfExtents)
    {
        var mesh = BuiltIn(name);
        Assert.NotEmpty(mesh.Indices);
        var min = mesh.Vertices.Aggregate(Vector3.Min);
        var max = mesh.Vertices.Aggregate(Vector3.Max);
        // Round shapes reach their box only where a slice meets it: 18 slices come within 1 % on one axis.
        AssertNear(-halfExtents, min, 0.01f);
        // With 18 slices, 20° apart and one on an axis, the corners nearest the other axis are 10°
        // off it: 0.5 · cos 10° = 0.492, which is 0.008 short and within 0.01.
        AssertNear(halfExtents, max, 0.01f);
        // The tolerance above also accepts overshoot, so this asks without one that no vertex lies
        // outside the box.
        Assert.True(Vector3.Max(max, halfExtents) == halfExtents && Vector3.Min(min, -halfExtents) == -halfExtents, $"{name} leaves its box");
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var face = MeshBuilder.FaceNormal(a, b, c);
            // A triangle without area has no direction, and the checks below would say nothing
            // useful about it.
            Assert.True(face != Vector3.Zero, $"{name}: triangle {i / 3} has no area");
            // The plane faces up; the solids face away from their centre.
            var outward = name == "Plane" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {i / 3} faces inwards");
            for (int k = 0; k < 3; k++)
            {
                var n = mesh.Normals[mesh.Indices[i + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                // Smooth normals may lean from the flat face, here up to about 72°, but must stay
                // on its outer side.
                Assert.True(Vector3.Dot(n, face) > 0.3f, $"{name}: a normal of triangle {i / 3} leans away from its face");
            }
        }
    }

    [Theory]
    [InlineData("Sphere", 0.5f)]
    [InlineData("Cylinder", 0.5f)]
    public void Round_shapes_have_their_radius_and_the_sphere_shades_smoothly(string name, float radius)
    {
        var mesh = BuiltIn(name);
        foreach (var (v, n) in mesh.Vertices.Zip(mesh.Normals))
        {
            if (name == "Sphere")
            {
                Assert.Equal(radius, v.Length(), 4);
                AssertNear(Vector3.Normalize(v), n);
            }
            else if (MathF.Abs(n.Y) < 0.01f)
            {
                // The cylinder's side: on the radius, normals pointing straight out from the axis.
                Assert.Equal(radius, new Vector2(v.X, v.Z).Length(), 4);
                AssertNear(Vector3.Normalize(new Vector3(v.X, 0f, v.Z)), n);
            }
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_ramp_slope_rises_towards_the_front_and_faces_up_and_back()
    {
        var top = Mesh.Ramp.Vertices.Where(v => v.Y > 0.4f).ToArray();
        Assert.All(top, v => Assert.Equal(0.5f, v.Z));
        // The slope is the one face of the ramp that looks upwards, so any normal with a clearly
        // positive y belongs to it.
        var slopeNormal = Mesh.Ramp.Normals.First(n => n.Y > 0.1f);
        Assert.True(slopeNormal.Z < 0f);
    }

    [Fact]
    public void A_triangle_wound_clockwise_from_the_front_gets_its_normal_towards_the_viewer()
    {
        // Seen from −z (the viewer looks along +z), clockwise is up-left, up-right, down-right.
        var mesh = Mesh.FromTriangles("quad", new[] { new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) }, new[] { 0, 1, 2 });
        // The edges give (2, 0, 0) × (2, −2, 0) = (0, 0, −4), which points to −z, where the viewer
        // stands.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // No texture coordinates were passed in, yet the mesh must have one per vertex.
        Assert.Equal(3, mesh.Uvs.Count);
    }

    /// <summary>
    /// Each row breaks one rule: two indices do not make a triangle, index 3 is past the last of
    /// three vertices, and one normal cannot serve three vertices.
    /// </summary>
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
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => Mesh.FromTriangles("broken", vertices, indices, normals));
        Assert.Contains(reason, e.Message);
    }
}
