using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The geometry of the built-in shapes, one unit across and centred on the origin, made once when first used.
/// Every triangle faces outwards (clockwise seen from outside); flat faces are shaded flat, the sphere and the
/// cylinder's side smoothly.
/// </summary>
internal static class BuiltInMeshes
{
    public const int SphereRings = 12;
    public const int SphereSlices = 18;
    public const int CylinderSlices = 20;

    public static Mesh Box()
    {
        var b = new MeshBuilder();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            foreach (float sign in new[] { 1f, -1f })
            {
                var normal = axis * sign;
                var (u, v) = FaceAxes(normal);
                var centre = normal * 0.5f;
                b.Face(centre - u * 0.5f - v * 0.5f, centre - u * 0.5f + v * 0.5f, centre + u * 0.5f + v * 0.5f, centre + u * 0.5f - v * 0.5f);
            }
        }
        return b.Build("Box");
    }

    /// <summary>The square in x–z facing up.</summary>
    public static Mesh Plane() => new MeshBuilder()
        .Face(new Vector3(-0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f))
        .Build("Plane");

    /// <summary>
    /// A sphere of rings and slices about the z axis (so seen from behind, as the follow camera sees a tree
    /// top, its outline has the slices' corners), its normals pointing straight out.
    /// </summary>
    public static Mesh Sphere()
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int ring = 0; ring <= SphereRings; ring++)
        {
            float polar = MathF.PI * ring / SphereRings;
            for (int slice = 0; slice <= SphereSlices; slice++)
            {
                float around = 2f * MathF.PI * slice / SphereSlices;
                vertices.Add(0.5f * new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Sin(polar) * MathF.Sin(around), MathF.Cos(polar)));
                uvs.Add(new Vector2(slice / (float)SphereSlices, ring / (float)SphereRings));
            }
        }
        var indices = new List<int>();
        int row = SphereSlices + 1;
        for (int ring = 0; ring < SphereRings; ring++)
        {
            for (int slice = 0; slice < SphereSlices; slice++)
            {
                int a = ring * row + slice;
                int b = a + row;
                // The rings at the poles shrink to a point: one triangle per slice there.
                if (ring > 0) Outward(vertices, indices, a, a + 1, b);
                if (ring < SphereRings - 1) Outward(vertices, indices, a + 1, b + 1, b);
            }
        }
        var normals = vertices.Select(Vector3.Normalize).ToArray();
        return Mesh.FromTriangles("Sphere", vertices.ToArray(), indices.ToArray(), normals, uvs.ToArray());
    }

    /// <summary>A cylinder standing along y: a smooth side and two flat round caps.</summary>
    public static Mesh Cylinder()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (int slice = 0; slice <= CylinderSlices; slice++)
        {
            float around = 2f * MathF.PI * slice / CylinderSlices;
            var radial = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
            float u = slice / (float)CylinderSlices;
            foreach (float y in new[] { -0.5f, 0.5f })
            {
                vertices.Add(radial * 0.5f + new Vector3(0f, y, 0f));
                normals.Add(radial);
                uvs.Add(new Vector2(u, y + 0.5f));
            }
        }
        for (int slice = 0; slice < CylinderSlices; slice++)
        {
            int a = slice * 2;
            Outward(vertices, indices, a, a + 1, a + 3);
            Outward(vertices, indices, a, a + 3, a + 2);
        }
        foreach (float y in new[] { -0.5f, 0.5f })
        {
            var normal = new Vector3(0f, y * 2f, 0f);
            int centre = vertices.Count;
            vertices.Add(new Vector3(0f, y, 0f));
            normals.Add(normal);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (int slice = 0; slice < CylinderSlices; slice++)
            {
                float around = 2f * MathF.PI * slice / CylinderSlices;
                var rim = new Vector3(MathF.Cos(around) * 0.5f, y, MathF.Sin(around) * 0.5f);
                vertices.Add(rim);
                normals.Add(normal);
                uvs.Add(new Vector2(rim.X + 0.5f, rim.Z + 0.5f));
            }
            for (int slice = 0; slice < CylinderSlices; slice++)
            {
                Outward(vertices, indices, centre, centre + 1 + slice, centre + 1 + (slice + 1) % CylinderSlices);
            }
        }
        return Mesh.FromTriangles("Cylinder", vertices.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray());
    }

    /// <summary>Two directions along a box face, so that (u, v) are clockwise seen from outside.</summary>
    private static (Vector3 U, Vector3 V) FaceAxes(Vector3 normal)
    {
        var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(u, normal);
        return (u, v);
    }

    /// <summary>Adds a triangle of a shape around the origin, wound so that it faces away from the centre.</summary>
    private static void Outward(List<Vector3> vertices, List<int> indices, int a, int b, int c)
    {
        var normal = MeshBuilder.FaceNormal(vertices[a], vertices[b], vertices[c]);
        bool facesOut = Vector3.Dot(normal, vertices[a] + vertices[b] + vertices[c]) >= 0f;
        indices.Add(a);
        indices.Add(facesOut ? b : c);
        indices.Add(facesOut ? c : b);
    }
}
