using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The scene's two lighting shaders: one for single meshes (texture with offset and scale, emission) and
/// one for many copies of a mesh in one draw. Both give one directional light and a soft sky term.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec3 fragNormal; in vec4 fragColor; in vec2 fragTexCoord;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 lightDir; uniform vec4 emissive; uniform vec4 uvTransform;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord * uvTransform.zw + uvTransform.xy) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            finalColor = vec4(base.rgb * (0.28 + 0.22 * sky + 0.65 * ndl) + emissive.rgb, base.a);
        }
        """;

    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matNormal;
        out vec3 fragNormal; out vec4 fragColor; out vec2 fragTexCoord;
        void main() {
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor; fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal; out vec4 fragColor; out vec2 fragTexCoord;
        void main() {
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor; fragTexCoord = vertexTexCoord;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public LitShaders(Vector3 lightDirectionRl)
    {
        Single = Load(SingleVertex, "single", lightDirectionRl);
        Instanced = Load(InstancedVertex, "instanced", lightDirectionRl);
        unsafe
        {
            var shader = Instanced.Shader;
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
    }

    public LitProgram Single { get; }

    public LitProgram Instanced { get; }

    public void Dispose()
    {
        Raylib.UnloadShader(Single.Shader);
        Raylib.UnloadShader(Instanced.Shader);
    }

    private static LitProgram Load(string vertex, string name, Vector3 light)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"the {name} lighting shader did not compile");
        var program = new LitProgram(shader);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), Vector3.Normalize(light), ShaderUniformDataType.Vec3);
        program.SetEmission(Vector4.Zero);
        program.SetUvTransform(Vector2.Zero, Vector2.One);
        return program;
    }
}

/// <summary>A lighting shader and the locations of its per-draw values.</summary>
internal sealed class LitProgram
{
    private readonly int _emissive;
    private readonly int _uvTransform;

    public LitProgram(Shader shader)
    {
        Shader = shader;
        _emissive = Raylib.GetShaderLocation(shader, "emissive");
        _uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Shader Shader { get; }

    /// <summary>raylib's material with this shader; its albedo colour and texture are set before each draw.</summary>
    public Material Material;

    public void SetEmission(Vector4 emission) => Raylib.SetShaderValue(Shader, _emissive, emission, ShaderUniformDataType.Vec4);

    public void SetUvTransform(Vector2 offset, Vector2 scale) =>
        Raylib.SetShaderValue(Shader, _uvTransform, new Vector4(offset.X, offset.Y, scale.X, scale.Y), ShaderUniformDataType.Vec4);

    public unsafe void SetAlbedo(Raylib_cs.Color color, Texture2D texture)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }
}
