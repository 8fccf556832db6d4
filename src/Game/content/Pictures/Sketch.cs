using System.Numerics;
using Engine.Graphics;

/// <summary>
/// A square canvas of pixels painted with smooth-edged shapes. Shapes are signed distance functions in unit
/// space (0…1 across, y down; negative inside), so edges are anti-aliased at any texture size.
/// </summary>
public sealed class Sketch
{
    private readonly Color[] _pixels;

    public Sketch(int size)
    {
        Size = size;
        _pixels = new Color[size * size];
    }

    public int Size { get; }

    /// <summary>Paints the inside of a shape over what is there.</summary>
    public Sketch Fill(Func<Vector2, float> shape, Color color) => Fill(shape, _ => color);

    /// <summary>Paints a shape with a colour that varies over it (gradients, fades).</summary>
    public Sketch Fill(Func<Vector2, float> shape, Func<Vector2, Color> paint)
    {
        Cover(shape, (i, p, coverage) =>
        {
            var c = paint(p);
            _pixels[i] = Over(c.WithAlpha(c.A * coverage), _pixels[i]);
        });
        return this;
    }

    /// <summary>Wipes a shape out of what is painted (holes).</summary>
    public Sketch Cut(Func<Vector2, float> shape)
    {
        Cover(shape, (i, _, coverage) => _pixels[i] = _pixels[i].WithAlpha(_pixels[i].A * (1f - coverage)));
        return this;
    }

    /// <summary>Calls back for every pixel a shape covers, with the pixel's index, its unit-space centre and how much is covered.</summary>
    private void Cover(Func<Vector2, float> shape, Action<int, Vector2, float> covered)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                float coverage = Math.Clamp(0.5f - shape(p) * Size, 0f, 1f);
                if (coverage > 0f) covered(y * Size + x, p, coverage);
            }
        }
    }

    public Texture ToTexture(string name)
    {
        var texture = new Texture(Size, Size, name);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++) texture.SetPixel(x, y, _pixels[y * Size + x]);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Source-over blending of straight-alpha colours.</summary>
    private static Color Over(Color top, Color below)
    {
        float a = top.A + below.A * (1f - top.A);
        if (a <= 0f) return Color.Clear;
        float Mix(float t, float b) => (t * top.A + b * below.A * (1f - top.A)) / a;
        return new Color(Mix(top.R, below.R), Mix(top.G, below.G), Mix(top.B, below.B), a);
    }
}

/// <summary>Signed distance functions of the basic shapes, in unit space (negative inside).</summary>
public static class Shapes
{
    public static Func<Vector2, float> Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    public static Func<Vector2, float> Ring(Vector2 center, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, center) - radius) - thickness / 2f;

    /// <summary>A rectangle from its centre and half size, with rounded corners.</summary>
    public static Func<Vector2, float> RoundedBox(Vector2 center, Vector2 halfSize, float radius) => p =>
    {
        var q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A thick line with round ends.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float thickness) => p => DistanceToSegment(p, a, b) - thickness / 2f;

    /// <summary>Any simple polygon (even-odd inside test), optionally with its corners rounded by a radius.</summary>
    public static Func<Vector2, float> Polygon(IReadOnlyList<Vector2> points, float rounding = 0f) => p =>
    {
        float distance = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            distance = MathF.Min(distance, DistanceToSegment(p, a, b));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return (inside ? -distance : distance) - rounding;
    };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p => shapes.Min(s => s(p));

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    /// <summary>Points evenly round a centre, starting straight up; alternating radii make stars and teeth.</summary>
    public static List<Vector2> Radial(Vector2 center, int count, params float[] radii)
    {
        var points = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            float angle = i * 2f * MathF.PI / count - MathF.PI / 2f;
            float r = radii[i % radii.Length];
            points.Add(center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        }
        return points;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
