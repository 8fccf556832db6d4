/*
 * Draws text as textured quads standing in the 3D scene. The constructor settles on one font,
 * loaded from disk or raylib's default. For each text, Draw then builds a matrix from the camera's
 * basis and the transform, so that the ordinary 2D text call lands on a plane in the world.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Draws world text with the window's font on a plane in the scene, centred on its object.</summary>
internal sealed class WorldTextDrawer : IDisposable
{
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const float Spacing = 2f;

    private readonly Font _font;
    private readonly bool _ownsFont;

    public WorldTextDrawer()
    {
        if (File.Exists(FontPath))
        {
            _font = Raylib.LoadFontEx(FontPath, 96, null!, 0);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            // Dispose unloads only a font loaded here; the default font belongs to raylib.
            _ownsFont = true;
        }
        else
        {
            _font = Raylib.GetFontDefault();
        }
    }

    public void Draw(List<WorldText> texts, in CameraView view)
    {
        if (texts.Count == 0) return;
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text.Text)) continue;
            var (right, up, normal) = view.Basis(text.Transform, text.FaceCamera);
            // World units per font pixel: size 0.5, Y scale 2 and base size 96 give about 0.0104.
            // The absolute value keeps a negative scale from flipping the glyphs.
            float k = text.Size * MathF.Abs(text.Transform.LossyScale.Y) / _font.BaseSize;
            var centre = WorldMapping.ToRl(text.Transform.Position);
            // Font pixels run right and down; the row-vector basis maps them onto the text's plane.
            var basis = new Matrix4x4(
                right.X * k, right.Y * k, right.Z * k, 0f,
                -up.X * k, -up.Y * k, -up.Z * k, 0f,
                normal.X, normal.Y, normal.Z, 0f,
                centre.X, centre.Y, centre.Z, 1f);
            var size = Raylib.MeasureTextEx(_font, text.Text, _font.BaseSize, Spacing);
            Rlgl.PushMatrix();
            // Transposing moves the translation from the last row to the last column, where
            // raylib's matrices hold it.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(basis));
            // Starting at minus half the measured size puts the text's middle on the local origin,
            // which the matrix maps to the centre.
            Raylib.DrawTextEx(_font, text.Text, -size / 2f, _font.BaseSize, Spacing, WorldMapping.ToRl(text.Color));
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
