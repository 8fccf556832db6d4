using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Interface;

/// <summary>Draws textures blended towards grey by a tone level (0 colour … 1 grey), with raylib's default vertex stage.</summary>
internal sealed class ToneShader : IDisposable
{
    private const string Fragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float tone;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(c.rgb, vec3(grey), tone), c.a);
}";

    private readonly Shader _shader;
    private readonly int _toneLocation;

    public ToneShader()
    {
        _shader = Raylib.LoadShaderFromMemory(null!, Fragment);
        _toneLocation = Raylib.GetShaderLocation(_shader, "tone");
    }

    /// <summary>Draws a texture with the tone applied; a level of 0 draws it normally.</summary>
    public void DrawTexture(float level, Texture2D texture, Rectangle source, Rectangle target, Color tint)
    {
        if (level > 0f)
        {
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValue(_shader, _toneLocation, level, ShaderUniformDataType.Float);
        }
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint);
        if (level > 0f) Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
