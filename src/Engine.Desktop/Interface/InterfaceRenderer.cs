/*
 * Draws the runtime's interface items over the finished 3D scene, bottom first. Open builds the
 * raylib objects and must run before Frame, which otherwise returns without drawing. Each frame,
 * Prepare stores the draw list and Frame then walks it: set the clip, push the item's transform,
 * and let Draw pick the method for the graphic's type. Item methods work in a y-down space local
 * to the element, while clips and the focus ring use screen pixels. Dispose releases what Open
 * made.
 */
using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Raylib_cs;
using Image = Engine.Interface.Image;
using EngineColor = Engine.Graphics.Color;

namespace Engine.Desktop.Interface;

/// <summary>
/// Draws the runtime's canvases over the 3D scene: each graphic in its rectangle's own space (scaled and turned
/// with it), rounded panels and outlines, pictures and textures with their tint, the grey tone, text in the
/// interface font, and the clips that masks ask for. It also installs the real font's metrics for layout.
/// </summary>
public sealed class InterfaceRenderer : IWindowLayer
{
    private const int CornerSegments = 12;

    private readonly Runtime _runtime;
    private GpuCache? _gpu;
    private InterfaceFont? _font;
    private ToneShader? _tone;
    /// <summary>
    /// The clip raylib's scissor is set to now, null when none is open; SetClip alone changes it,
    /// so it stays in step with raylib.
    /// </summary>
    private Rect? _activeClip;
    private IReadOnlyList<DrawItem> _items = Array.Empty<DrawItem>();

    public InterfaceRenderer(Runtime runtime) => _runtime = runtime;

    public void Open()
    {
        // All three make raylib objects, so the window's GL context must exist by now.
        _gpu = new GpuCache();
        _font = InterfaceFont.Load();
        _tone = new ToneShader();
        // Layout then measures with the same font DrawText draws with, so wrapped lines match the
        // glyphs on screen.
        InterfaceSystem.For(_runtime).FontMetrics = _font;
    }

    public void Prepare()
    {
        var system = _runtime.FindService<InterfaceSystem>();
        _items = system == null ? Array.Empty<DrawItem>() : system.DrawList();
        for (int i = 0; i < _items.Count; i++)
        {
            // This is the width DrawText passes later, as DrawSpaceRect leaves widths unchanged,
            // so the lines are worked out before drawing starts.
            if (_items[i].Graphic is Text text) text.LinesFor(_items[i].LocalRect.Width);
        }
    }

    public void Frame(int screenWidth, int screenHeight)
    {
        if (_font == null || _tone == null || _gpu == null) return;
        var items = _items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            SetClip(item.Clip);
            Rlgl.PushMatrix();
            // Our rectangles are y-up; drawing space is y-down like the screen, so letters stay upright.
            var drawSpace = Matrix3x2.CreateScale(1f, -1f) * item.LocalToScreen;
            // System.Numerics keeps the translation in the last row and raylib in the last column,
            // hence the transpose. The flip in drawSpace acts first: a point drawn at y -10
            // becomes local y 10, then goes through LocalToScreen.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(ToMatrix4x4(drawSpace)));
            Draw(item.Graphic, DrawSpaceRect(item.LocalRect));
            Rlgl.PopMatrix();
        }
        // Closes the last item's scissor, which would otherwise cut off the focus ring and
        // whatever is drawn next.
        SetClip(null);
        DrawFocusRing();
    }

    /// <summary>A gold ring round the button the keys' focus is on, once the keys or the gamepad are in use.</summary>
    private void DrawFocusRing()
    {
        var focus = _runtime.FindService<InterfaceSystem>()?.Focus;
        if (focus is not { Shown: true, Current: { } button } || !button.SceneObject.ActiveInHierarchy) return;
        var rect = RectTransform.Of(button.SceneObject);
        var bounds = rect.ScreenBounds();
        if (bounds.Width <= 0f || bounds.Height <= 0f) return;
        // Converts the corner radius from local units to pixels, as the ring is drawn without the
        // item's transform. A button 60 units high shown 120 pixels high gives 2, so a radius of
        // 10 becomes 20 before the gap is added.
        float pixelsPerUnit = rect.Rect.Height > 0f ? bounds.Height / rect.Rect.Height : 1f;
        float gap = MathF.Max(6f, 0.1f * MathF.Min(bounds.Width, bounds.Height));
        var ring = new Rectangle(bounds.XMin - gap, bounds.YMin - gap, bounds.Width + 2f * gap, bounds.Height + 2f * gap);
        float radius = (button.TargetGraphic is Image image ? image.CornerRadius * pixelsPerUnit : 0f) + gap;
        float width = MathF.Max(5f, gap * 0.6f);
        // The dark ring goes first and is 2 pixels wider, so an edge of it stays visible beside
        // the gold one.
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(radius, ring), CornerSegments, width + 2f, new Color(20, 24, 60, 220));
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(radius, ring), CornerSegments, width, new Color(255, 214, 64, 255));
    }

    private void Draw(Graphic graphic, Rectangle rect)
    {
        // Particles fly from the pivot whatever the element's size.
        if (graphic is InterfaceParticles particles)
        {
            DrawParticles(particles);
            return;
        }
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        // A graphic of any other type draws nothing.
        switch (graphic)
        {
            case Image image: DrawImage(image, rect); break;
            case RawImage raw: DrawRawImage(raw, rect); break;
            case Text text: DrawText(text, rect); break;
        }
    }

    /// <summary>
    /// A picture replaces the panel entirely: fill, rounded corners and outline are skipped. Its
    /// grey tone has to be worked out per pixel in the shader, while the flat colours of a panel
    /// are toned here before drawing.
    /// </summary>
    private void DrawImage(Image image, Rectangle rect)
    {
        float tone = image.ToneLevel;
        if (image.Picture != null)
        {
            var gpu = _gpu!.TextureFor(image.Picture);
            var source = new Rectangle(0, 0, gpu.Width, gpu.Height);
            // PictureRect works on y-up rectangles, so the rectangle is turned back for it and its
            // answer flipped again for drawing.
            var target = DrawSpaceRect(image.PictureRect(LocalRect(rect)));
            _tone!.DrawTexture(tone, gpu, source, target, ToRaylib(image.DrawColor));
            return;
        }
        float roundness = Roundness(image.CornerRadius, rect);
        var fill = ToRaylib(ColorTone.Apply(image.DrawColor, tone));
        if (roundness > 0f) Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, fill);
        else Raylib.DrawRectangleRec(rect, fill);
        if (image.OutlineWidth > 0f)
        {
            // The outline has a colour of its own, so the state tint is multiplied in before the
            // tone.
            var outline = ToRaylib(ColorTone.Apply(image.OutlineColor * image.StateTint, tone));
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, CornerSegments, image.OutlineWidth, outline);
        }
    }

    private void DrawParticles(InterfaceParticles system)
    {
        var all = system.Particles;
        Texture2D? picture = system.Picture != null ? _gpu!.TextureFor(system.Picture) : null;
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            float size = system.SizeOf(p);
            if (size <= 0f) continue;
            var color = ToRaylib(ColorTone.Apply(system.ColorOf(p), system.ToneLevel));
            // Drawing space is y-down.
            var centre = new Vector2(p.Position.X, -p.Position.Y);
            if (picture is Texture2D texture)
            {
                var source = new Rectangle(0, 0, texture.Width, texture.Height);
                var target = new Rectangle(centre.X, centre.Y, size, size);
                // An origin of half the size makes the target's position the particle's centre and
                // its turning point. The angle is negated because flipping y reverses the
                // direction of turning.
                Raylib.DrawTexturePro(texture, source, target, new Vector2(size / 2f), -p.Rotation, color);
            }
            else
            {
                Raylib.DrawCircleV(centre, size / 2f, color);
            }
        }
    }

    private void DrawRawImage(RawImage raw, Rectangle rect)
    {
        if (raw.Texture == null)
        {
            Raylib.DrawRectangleRec(rect, ToRaylib(ColorTone.Apply(raw.DrawColor, raw.ToneLevel)));
            return;
        }
        var gpu = _gpu!.TextureFor(raw.Texture);
        var uv = raw.UvRect;
        // Scales UV fractions to texels: x from 0.5 with width 0.5 on a 256-wide texture reads
        // texels 128 to 256. Values beyond 1 repeat the picture for textures GpuCache uploads,
        // which it sets to wrap.
        var source = new Rectangle(uv.XMin * gpu.Width, uv.YMin * gpu.Height, uv.Width * gpu.Width, uv.Height * gpu.Height);
        _tone!.DrawTexture(raw.ToneLevel, gpu, source, rect, ToRaylib(raw.DrawColor));
    }

    private void DrawText(Text text, Rectangle rect)
    {
        var font = _font!;
        float size = text.FontSize;
        if (size <= 0f || text.Value.Length == 0) return;
        var lines = text.LinesFor(rect.Width);
        float lineHeight = font.LineHeight(size);
        // FromTop is the share of the spare height left above the text. With a height of 100, two
        // lines of 24 and a share of 0.5, the text starts 26 down; a font size of 20 adds 2 to
        // centre the glyphs in their line. Text taller than the rectangle makes the spare height
        // negative, so at 0.5 it overflows equally above and below.
        float top = rect.Y + (rect.Height - lines.Count * lineHeight) * text.Alignment.FromTop() + (lineHeight - size) / 2f;
        var color = ColorTone.Apply(text.Material.Paint(text.DrawColor), text.ToneLevel);
        var outline = text.Material.PaintOutline(text.DrawColor);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float x = rect.X + (rect.Width - font.MeasureWidth(line, size)) * text.Alignment.Horizontal();
            var position = new Vector2(x, top + i * lineHeight);
            // The rim goes under the line's letters, so it must be drawn before them.
            if (outline is EngineColor rim) DrawRim(line, position, size, text.Material.RimWidth(size), ToRaylib(rim));
            font.Draw(line, position, size, ToRaylib(color));
        }
    }

    private void DrawRim(string line, Vector2 position, float size, float width, Color color)
    {
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            _font!.Draw(line, position + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width, size, color);
        }
        // Eight copies leave notches between them once the rim is wide: a ring at half the width fills them.
        if (width <= 4f) return;
        for (int i = 0; i < 8; i++)
        {
            float angle = (i + 0.5f) * MathF.PI / 4f;
            // At 0.7 of the width and turned by 22.5 degrees, each copy falls between two of the
            // outer ring: a width of 10 puts them 7 out.
            _font!.Draw(line, position + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width * 0.7f, size, color);
        }
    }

    private void SetClip(Rect? clip)
    {
        // Neighbouring items with the same clip share one scissor. On a change the old one is
        // ended first, because raylib's scissors do not nest.
        if (clip == _activeClip) return;
        if (_activeClip != null) Raylib.EndScissorMode();
        _activeClip = clip;
        if (clip is Rect r) Raylib.BeginScissorMode((int)MathF.Floor(r.XMin), (int)MathF.Floor(r.YMin), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>Raylib's roundness: the corner radius as a fraction of half the shorter side.</summary>
    private static float Roundness(float radius, Rectangle rect)
    {
        // A radius of 10 in an 80 by 40 rectangle gives 20 / 40 = 0.5; a radius of 20 or more is
        // held at 1, and an empty rectangle gives 0 instead of dividing by zero.
        float shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    /// <summary>A y-up local rectangle in the y-down drawing space.</summary>
    private static Rectangle DrawSpaceRect(Rect r) => new(r.XMin, -r.YMax, r.Width, r.Height);

    /// <summary>
    /// Undoes DrawSpaceRect: local y 10 to 30 is drawn from -30 with height 20, and -(-30 + 20)
    /// gives 10 again.
    /// </summary>
    private static Rect LocalRect(Rectangle r) => new(r.X, -(r.Y + r.Height), r.Width, r.Height);

    /// <summary>
    /// Widens the 2D transform to 4x4 with z untouched; the translation moves from the third row to
    /// the fourth.
    /// </summary>
    private static Matrix4x4 ToMatrix4x4(Matrix3x2 m) => new(
        m.M11, m.M12, 0f, 0f,
        m.M21, m.M22, 0f, 0f,
        0f, 0f, 1f, 0f,
        m.M31, m.M32, 0f, 1f);

    private static Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Dispose()
    {
        // Needs the GL context, so it must run before the window closes. The fields are cleared so
        // that a later Frame returns early and a second Dispose frees nothing twice.
        SetClip(null);
        _gpu?.Dispose();
        _gpu = null;
        _tone?.Dispose();
        _font?.Dispose();
        _tone = null;
        _font = null;
    }
}
