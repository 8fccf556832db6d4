using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Raylib_cs;

namespace Engine.Desktop.Interface;

/// <summary>
/// The interface's font: DejaVu Sans Bold from the system fonts when present, raylib's built-in font otherwise.
/// Loaded once at a large size and scaled down, so every size looks clean. Its metrics measure text for layout.
/// </summary>
internal sealed class InterfaceFont : IFontMetrics, IDisposable
{
    public const string SystemFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int AtlasSize = 96;

    private readonly bool _owned;

    private InterfaceFont(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
    }

    public Font Font { get; }

    /// <summary>Needs the window's GL context when it falls back to the built-in font.</summary>
    public static InterfaceFont Load(string path = SystemFontPath)
    {
        if (File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, AtlasSize, null!, 0);
            if (font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new InterfaceFont(font, owned: true);
            }
        }
        Log.Warning($"Interface font '{path}' not found; using the built-in font");
        return new InterfaceFont(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>Letter spacing in font-size units; the built-in font needs some, the system font none.</summary>
    public float Spacing(float fontSize) => _owned ? 0f : fontSize / 10f;

    public float MeasureWidth(string text, float fontSize) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(Font, text, fontSize, Spacing(fontSize)).X;

    public float LineHeight(float fontSize) => ApproximateFontMetrics.Instance.LineHeight(fontSize);

    public void Draw(string text, Vector2 position, float fontSize, Color color) =>
        Raylib.DrawTextEx(Font, text, position, fontSize, Spacing(fontSize), color);

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
