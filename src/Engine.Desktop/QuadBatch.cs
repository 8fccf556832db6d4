using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Textured or plain quads through raylib's batch (sprites and particles).</summary>
internal static class QuadBatch
{
    /// <summary>
    /// One quad centred on <paramref name="centre"/> (raylib axes); <paramref name="uv"/> is (u0, v0, u1, v1)
    /// with v0 at the top edge.
    /// </summary>
    public static void Draw(Texture2D texture, Vector3 centre, Vector3 right, Vector3 up, Vector2 halfSize, Vector4 uv, Raylib_cs.Color color)
    {
        var r = right * halfSize.X;
        var u = up * halfSize.Y;
        var normal = Vector3.Cross(right, up);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
        Corner(centre - r + u, uv.X, uv.Y);
        Corner(centre - r - u, uv.X, uv.W);
        Corner(centre + r - u, uv.Z, uv.W);
        Corner(centre + r + u, uv.Z, uv.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
