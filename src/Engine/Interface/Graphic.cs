using Engine.Core;
using Engine.Graphics;

namespace Engine.Interface;

/// <summary>
/// Something an interface element draws: a picture, a texture or text. Graphics that are raycast targets are
/// what the pointer hits; the hit then goes to the nearest handler on the object or its parents.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so block what lies beneath it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A button's state colour, multiplied with <see cref="Color"/> when drawn.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The colour as drawn: own colour times the button state tint, before any grey tone.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>How grey the graphic is drawn: the level of an enabled <see cref="ColorTone"/> on its object, else 0.</summary>
    public float ToneLevel
    {
        get
        {
            var tone = SceneObject.GetComponent<ColorTone>();
            return tone != null && tone.Enabled ? tone.Level : 0f;
        }
    }
}

/// <summary>
/// The grey-out effect of images and raw images: 0 leaves the colours, 1 draws them fully grey (each
/// colour's perceived brightness), values between blend.
/// </summary>
public sealed class ColorTone : Component
{
    private float _level;

    public float Level
    {
        get => _level;
        set => _level = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _level;
    }

    /// <summary>The colour at a tone level: a blend towards its own grey.</summary>
    public static Color Apply(Color color, float level)
    {
        if (level <= 0f) return color;
        float grey = color.Luminance;
        return Color.Lerp(color, new Color(grey, grey, grey, color.A), level);
    }
}

/// <summary>Clips the drawing (and the pointer hits) of its object's children to its rectangle on screen.</summary>
public sealed class RectMask : Component
{
}
