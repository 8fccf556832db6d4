namespace Engine.Graphics;

/// <summary>
/// A picture held in memory as RGBA bytes (row 0 at the top). Code draws into it; the window backend
/// uploads it to the GPU when it is first drawn and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private readonly byte[] _pixels;

    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    private Texture(int width, int height, string name, byte[] pixels)
    {
        Width = width;
        Height = height;
        Name = name;
        _pixels = pixels;
    }

    /// <summary>A texture that takes over <paramref name="rgba"/> (4 bytes a pixel, rows from the top) without copying it.</summary>
    public static Texture FromPixels(int width, int height, byte[] rgba, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{width}x{height} pixels need {(long)width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        return new Texture(width, height, name, rgba);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Raised by <see cref="Apply"/>: the pixels changed and must be uploaded again.</summary>
    public int Version { get; private set; }

    /// <summary>The raw pixels, 4 bytes per pixel, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Span<byte> WritablePixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        if (!Inside(x, y)) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if (!Inside(x, y)) return;
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = color.ToBytes();
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    /// <summary>
    /// The colour at (u, v) in texture fractions, blended from the four nearest pixels. Pixel (i, j) sits at
    /// (i / width, j / height), with no half-pixel offset, so u = 0 is exactly the first column; past the
    /// last column or row the edge pixel is repeated rather than wrapping round to the other side.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = Math.Clamp(u * Width, 0f, Width - 1);
        float y = Math.Clamp(v * Height, 0f, Height - 1);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float fx = x - x0, fy = y - y0;
        var top = Color.Lerp(GetPixel(x0, y0), GetPixel(x1, y0), fx);
        var bottom = Color.Lerp(GetPixel(x0, y1), GetPixel(x1, y1), fx);
        return Color.Lerp(top, bottom, fy);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) SetPixel(x, y, color);
        }
    }

    /// <summary>Marks the pixels as changed, so the next draw uploads them.</summary>
    public void Apply() => Version++;

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;
}
