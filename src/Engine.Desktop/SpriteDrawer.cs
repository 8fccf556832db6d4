using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Draws sprite renderers as textured quads; the material's offset and scale move the picture within them.</summary>
internal sealed class SpriteDrawer
{
    // Plain sprites first, then the additive ones over them.
    private static readonly bool[] BlendPasses = { false, true };

    private readonly GpuCache _gpu;

    public SpriteDrawer(GpuCache gpu) => _gpu = gpu;

    /// <summary>
    /// Whether the sprite would change no pixel: its colour's opacity rounds to none in the byte the quad is
    /// drawn with, and a quad of no opacity leaves every pixel as it was, blended or added (the glow of a light
    /// bar's dark lamp), yet costs its fill.
    /// </summary>
    public static bool LeavesNoMark(SpriteRenderer sprite) => WorldMapping.ToRl(sprite.Material.Color).A == 0;

    public void Draw(List<SpriteRenderer> sprites, in CameraView view)
    {
        if (sprites.Count == 0) return;
        foreach (var additive in BlendPasses)
        {
            if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
            foreach (var sprite in sprites)
            {
                if (sprite.Additive != additive) continue;
                if (LeavesNoMark(sprite)) continue;
                var m = sprite.Material;
                var (right, up, _) = view.Basis(sprite.Transform, sprite.FaceCamera);
                var scale = sprite.Transform.LossyScale;
                var half = new Vector2(sprite.Size.X * MathF.Abs(scale.X), sprite.Size.Y * MathF.Abs(scale.Y)) * 0.5f;
                var uv = new Vector4(m.MainTextureOffset, m.MainTextureOffset.X + m.MainTextureScale.X, m.MainTextureOffset.Y + m.MainTextureScale.Y);
                QuadBatch.Draw(_gpu.TextureFor(m.MainTexture), WorldMapping.ToRl(sprite.Transform.Position), right, up, half, uv, WorldMapping.ToRl(m.Color));
            }
            if (additive)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndBlendMode();
            }
        }
    }
}
