using Engine.Graphics;

namespace Engine.Interface;

/// <summary>
/// A filled rectangle, optionally with rounded corners and an outline, or a picture tinted by the colour.
/// </summary>
public sealed class Image : Graphic
{
    private float _cornerRadius;
    private float _outlineWidth;

    /// <summary>The picture drawn over the rectangle, tinted by the colour; none draws the plain shape.</summary>
    public Texture? Picture { get; set; }

    /// <summary>Corner radius in canvas units; 0 gives sharp corners. Limited to half the shorter side when drawn.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) ? Math.Max(0f, value) : _cornerRadius;
    }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Width of the outline in canvas units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = float.IsFinite(value) ? Math.Max(0f, value) : _outlineWidth;
    }

    /// <summary>Fit a picture inside the rectangle keeping its proportions, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The part of the rectangle the picture covers (local space), allowing for <see cref="PreserveAspect"/>.</summary>
    public Rect PictureRect(Rect rect)
    {
        if (Picture == null || !PreserveAspect || rect.Width <= 0f || rect.Height <= 0f) return rect;
        float pictureAspect = Picture.Width / (float)Picture.Height;
        float rectAspect = rect.Width / rect.Height;
        if (pictureAspect > rectAspect)
        {
            float height = rect.Width / pictureAspect;
            return new Rect(rect.XMin, rect.YMin + (rect.Height - height) / 2f, rect.Width, height);
        }
        float width = rect.Height * pictureAspect;
        return new Rect(rect.XMin + (rect.Width - width) / 2f, rect.YMin, width, rect.Height);
    }
}

/// <summary>A texture drawn over the rectangle (pixels made or loaded by code), tinted by the colour.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture fractions (0…1, y from the top).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
