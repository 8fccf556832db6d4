using System.Numerics;
using EngineColor = Engine.Graphics.Color;

namespace Engine.Desktop;

/// <summary>
/// Each copy in an instanced draw carries its own colour in the row of its model matrix that an affine
/// placement leaves unused (raylib's m3, m7, m11): the colour's red, green and blue as one whole number of
/// 24 bits (exact in a float), the emission likewise, then the colour's alpha. The shaders read them out and
/// put the row back to (0, 0, 0, 1), so copies of one mesh in different colours still go in one draw.
/// </summary>
internal static class InstanceData
{
    /// <summary>GLSL that unpacks <c>instanceTransform</c> into <c>model</c>, <c>tint</c> and <c>glow</c>.</summary>
    public const string Unpack = """
        vec3 unpackRgb(float v) {
            // v is a whole number below 2^24, exact; divisions by powers of two stay exact (adding 0.5 would not).
            return vec3(floor(v / 65536.0), mod(floor(v / 256.0), 256.0), mod(v, 256.0)) / 255.0;
        }
        """;

    public const string ReadInstance = """
            mat4 model = instanceTransform;
            vec4 tint = vec4(unpackRgb(model[0][3]), model[2][3]);
            vec3 glow = unpackRgb(model[1][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
        """;

    /// <param name="model">raylib's model matrix (see <see cref="WorldMapping.ModelMatrix"/>).</param>
    public static Matrix4x4 Pack(Matrix4x4 model, EngineColor color, EngineColor emission)
    {
        model.M41 = Rgb(color);
        model.M42 = Rgb(emission);
        model.M43 = Math.Clamp(color.A, 0f, 1f);
        model.M44 = 1f;
        return model;
    }

    private static float Rgb(EngineColor c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r << 16) | (g << 8) | b;
    }
}
