using Engine.Desktop;
using Engine.Graphics;
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Rendering;

/// <summary>The window leaves out a sprite only when drawing it would change no pixel.</summary>
public sealed class SpriteMarkTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.0015f, true)] // below half of 1/255: drawn, its byte would be 0
    [InlineData(0.0025f, false)] // rounds to 1/255: a faint mark
    [InlineData(0.9f, false)]
    [InlineData(1f, false)]
    public void A_sprite_is_left_out_only_when_its_opacity_rounds_to_nothing(float alpha, bool leftOut)
    {
        var sprite = _t.Create("Glow").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 0.2f, 0.1f, alpha);

        Assert.Equal(leftOut, SpriteDrawer.LeavesNoMark(sprite));
    }
}
