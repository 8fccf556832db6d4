using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The scene's shaders: a lighting one for many copies of a mesh in one draw (a texture with offset and
/// scale; each copy with its own colour and emission, see <see cref="InstanceData"/>), with one directional
/// light and a soft sky term; and an unlit one for particles, many copies of a quad or a cube in one draw,
/// each in its own colour.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec3 fragNormal; in vec4 fragColor; in vec2 fragTexCoord; in vec3 fragGlow;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 lightDir; uniform vec4 emissive; uniform vec4 uvTransform;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord * uvTransform.zw + uvTransform.xy) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            finalColor = vec4(base.rgb * (0.28 + 0.22 * sky + 0.65 * ndl) + emissive.rgb + fragGlow, base.a);
        }
        """;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal; out vec4 fragColor; out vec2 fragTexCoord; out vec3 fragGlow;
        """ + "\n" + InstanceData.Unpack + "\n" + """
        void main() {
        """ + "\n" + InstanceData.ReadInstance + "\n" + """
            fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            fragColor = vertexColor * tint; fragTexCoord = vertexTexCoord; fragGlow = glow;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitInstancedVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor; out vec2 fragTexCoord;
        """ + "\n" + InstanceData.Unpack + "\n" + """
        void main() {
        """ + "\n" + InstanceData.ReadInstance + "\n" + """
            fragColor = vertexColor * tint; fragTexCoord = vertexTexCoord;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitFragment = """
        #version 330
        in vec4 fragColor; in vec2 fragTexCoord;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;

    public LitShaders(Vector3 lightDirectionRl)
    {
        Instanced = Load(InstancedVertex, Fragment, "instanced", lightDirectionRl);
        Unlit = Load(UnlitInstancedVertex, UnlitFragment, "particle", lightDirectionRl);
        ReadInstancesFrom(Instanced.Shader);
        ReadInstancesFrom(Unlit.Shader);
    }

    public LitProgram Instanced { get; }

    /// <summary>Unlit copies in their own colours: particles.</summary>
    public LitProgram Unlit { get; }

    public void Dispose()
    {
        Raylib.UnloadShader(Instanced.Shader);
        Raylib.UnloadShader(Unlit.Shader);
    }

    /// <summary>raylib's instanced draw feeds the copies' matrices to the shader's model matrix input.</summary>
    private static unsafe void ReadInstancesFrom(Shader shader) =>
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");

    private static LitProgram Load(string vertex, string fragment, string name, Vector3 light)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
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

    /// <summary>Draws every copy in <paramref name="models"/> (raylib model matrices with their colours packed in) in one call.</summary>
    public void DrawInstances(Mesh mesh, Texture2D texture, List<Matrix4x4> models)
    {
        SetAlbedo(new Raylib_cs.Color(255, 255, 255, 255), texture);
        unsafe
        {
            fixed (Matrix4x4* p = CollectionsMarshal.AsSpan(models)) Raylib.DrawMeshInstanced(mesh, Material, p, models.Count);
        }
    }

    public unsafe void SetAlbedo(Raylib_cs.Color color, Texture2D texture)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }
}
