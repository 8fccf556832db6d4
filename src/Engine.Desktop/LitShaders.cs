using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The scene's shaders: two lighting ones for many copies of a mesh in one draw (with a picture, which has
/// an offset and a scale, and without), each copy with its own colour and emission (see
/// <see cref="InstanceData"/>), with one directional light and a soft sky term; and an unlit one for
/// particles, many copies of a quad or a cube in one draw, each in its own colour.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    // Lit per vertex: the light has no highlight, so a face's colour changes smoothly across it and the
    // software rasteriser, whose cost is in the fragments, does the least work per pixel.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp; uniform vec3 lightDir; uniform vec4 uvTransform;
        out vec4 fragColor; out vec2 fragTexCoord; out vec3 fragGlow;
        """ + "\n" + InstanceData.Unpack + "\n" + """
        void main() {
        """ + "\n" + InstanceData.ReadInstance + "\n" + """
            vec3 n = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            float light = 0.28 + 0.22 * (0.5 + 0.5 * n.y) + 0.65 * max(dot(n, -lightDir), 0.0);
            vec4 base = vertexColor * tint;
            fragColor = vec4(base.rgb * light, base.a);
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragGlow = glow;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string TexturedFragment = """
        #version 330
        in vec4 fragColor; in vec2 fragTexCoord; in vec3 fragGlow;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec4 picture = texture(texture0, fragTexCoord);
            finalColor = vec4(picture.rgb * fragColor.rgb + fragGlow, picture.a * fragColor.a);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor; in vec3 fragGlow;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb + fragGlow, fragColor.a); }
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
        Instanced = Load(InstancedVertex, TexturedFragment, "textured", lightDirectionRl);
        Plain = Load(InstancedVertex, PlainFragment, "plain", lightDirectionRl);
        Unlit = Load(UnlitInstancedVertex, UnlitFragment, "particle", lightDirectionRl);
        ReadInstancesFrom(Instanced.Shader);
        ReadInstancesFrom(Plain.Shader);
        ReadInstancesFrom(Unlit.Shader);
    }

    /// <summary>Lit copies with a picture.</summary>
    public LitProgram Instanced { get; }

    /// <summary>Lit copies without a picture: most of the scene.</summary>
    public LitProgram Plain { get; }

    /// <summary>Unlit copies in their own colours: particles.</summary>
    public LitProgram Unlit { get; }

    public void Dispose()
    {
        Raylib.UnloadShader(Instanced.Shader);
        Raylib.UnloadShader(Plain.Shader);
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
        program.SetUvTransform(Vector2.Zero, Vector2.One);
        return program;
    }
}

/// <summary>A lighting shader and the locations of its per-draw values.</summary>
internal sealed class LitProgram
{
    private readonly int _uvTransform;

    public LitProgram(Shader shader)
    {
        Shader = shader;
        _uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Shader Shader { get; }

    /// <summary>raylib's material with this shader; its albedo colour and texture are set before each draw.</summary>
    public Material Material;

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
