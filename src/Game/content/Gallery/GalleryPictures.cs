/*
 * Computes small square textures pixel by pixel for the Gallery's materials and sprites. Each
 * method creates a new texture, sets its pixels and calls Apply once at the end, then hands it to
 * the caller.
 */
using Engine.Graphics;

/// <summary>The Gallery's pictures, drawn by code: stripes, a checker and an arrow.</summary>
public static class GalleryPictures
{
    public static Texture Stripes(Color a, Color b, int size = 64, int stripes = 4)
    {
        var t = new Texture(size, size, "stripes");
        for (int y = 0; y < size; y++)
        {
            // Diagonal bands: with the defaults the index is (x + y) / 16, so x + y = 15 gives a
            // and 16 gives b. An even stripe count lets the picture tile without a seam.
            for (int x = 0; x < size; x++) t.SetPixel(x, y, ((x + y) * stripes / size) % 2 == 0 ? a : b);
        }
        t.Apply();
        return t;
    }

    public static Texture Checker(Color a, Color b, int size = 64, int cells = 8)
    {
        var t = new Texture(size, size, "checker");
        // At least 1, since more cells than pixels would give 0 and a division by zero below.
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) t.SetPixel(x, y, (x / cell + y / cell) % 2 == 0 ? a : b);
        }
        t.Apply();
        return t;
    }

    /// <summary>An arrow pointing up on a clear background, with a dark rim.</summary>
    public static Texture Arrow(Color fill, int size = 64)
    {
        var t = new Texture(size, size, "arrow");
        var rim = new Color(0.1f, 0.1f, 0.1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size - 0.5f;
                float v = (y + 0.5f) / size;
                // The head's half width grows from 0 at v = 0 to 0.25 at v = 0.5. At v = 0.4 the
                // fill reaches 0.2 from the middle and the rim 0.25. The rim's areas contain the
                // fill's, so fill is tested first.
                float head = v * 0.5f;
                bool inHead = v < 0.5f && MathF.Abs(u) < head;
                bool inShaft = v >= 0.5f && v < 0.95f && MathF.Abs(u) < 0.14f;
                bool nearHead = v < 0.55f && MathF.Abs(u) < head + 0.05f && v > 0.02f;
                bool nearShaft = v >= 0.45f && v < 0.98f && MathF.Abs(u) < 0.19f;
                if (inHead || inShaft) t.SetPixel(x, y, fill);
                else if (nearHead || nearShaft) t.SetPixel(x, y, rim);
            }
        }
        t.Apply();
        return t;
    }
}
