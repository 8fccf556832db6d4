using System.Numerics;

namespace Engine.Rendering;

/// <summary>Makes triangle meshes from faces, each face with its own vertices so that it shades flat.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    /// <summary>Adds a flat polygon given clockwise seen from its front; it is fanned from its first corner.</summary>
    public MeshBuilder Face(params Vector3[] corners)
    {
        if (corners.Length < 3) throw new ArgumentException("a face needs at least three corners", nameof(corners));
        int first = _vertices.Count;
        _vertices.AddRange(corners);
        var uv = FaceUvs(corners);
        _uvs.AddRange(uv);
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            _indices.Add(first);
            _indices.Add(first + i);
            _indices.Add(first + i + 1);
        }
        return this;
    }

    public Mesh Build(string name) => Mesh.FromTriangles(name, _vertices.ToArray(), _indices.ToArray(), uvs: _uvs.ToArray());

    public static Mesh Ramp()
    {
        var bl = new Vector3(-0.5f, -0.5f, -0.5f);
        var br = new Vector3(0.5f, -0.5f, -0.5f);
        var fl = new Vector3(-0.5f, -0.5f, 0.5f);
        var fr = new Vector3(0.5f, -0.5f, 0.5f);
        var tl = new Vector3(-0.5f, 0.5f, 0.5f);
        var tr = new Vector3(0.5f, 0.5f, 0.5f);
        return new MeshBuilder()
            .Face(bl, tl, tr, br)   // the slope, facing up and back
            .Face(fl, fr, tr, tl)   // the front wall
            .Face(bl, br, fr, fl)   // the bottom
            .Face(bl, fl, tl)       // the left side
            .Face(br, tr, fr)       // the right side
            .Build("Ramp");
    }

    /// <summary>Clockwise-front face normals (left-handed) averaged at each vertex.</summary>
    public static Vector3[] VertexNormals(Vector3[] vertices, int[] indices)
    {
        var sums = new Vector3[vertices.Length];
        for (int t = 0; t < indices.Length; t += 3)
        {
            var n = FaceNormal(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]]);
            sums[indices[t]] += n;
            sums[indices[t + 1]] += n;
            sums[indices[t + 2]] += n;
        }
        for (int i = 0; i < sums.Length; i++)
        {
            sums[i] = sums[i].LengthSquared() > 1e-12f ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
        }
        return sums;
    }

    /// <summary>
    /// The outward normal of a triangle wound clockwise seen from its front in a left-handed world: the
    /// cross product of the edges taken the other way round than in a right-handed one.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;
    }

    private static Vector2[] FaceUvs(Vector3[] corners)
    {
        // Project onto the face's two longest extents: enough for stripes and checkers on flat faces.
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        var size = max - min;
        int dropAxis = size.X <= size.Y && size.X <= size.Z ? 0 : size.Y <= size.Z ? 1 : 2;
        var uvs = new Vector2[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var p = corners[i] - min;
            uvs[i] = dropAxis switch
            {
                0 => new Vector2(Ratio(p.Z, size.Z), Ratio(p.Y, size.Y)),
                1 => new Vector2(Ratio(p.X, size.X), Ratio(p.Z, size.Z)),
                _ => new Vector2(Ratio(p.X, size.X), Ratio(p.Y, size.Y)),
            };
        }
        return uvs;
    }

    private static float Ratio(float v, float size) => size > 1e-6f ? v / size : 0f;
}
