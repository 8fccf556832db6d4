/*
 * Checks how a camera's TargetTexture affects the choice of main camera and which textures may be
 * assigned to it. Each test builds cameras in its own TestRuntime, which Dispose tears down.
 */
using Engine.Graphics;
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Rendering;

public sealed class RenderTargetTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_camera_with_a_target_is_never_the_main_camera_wherever_it_stands()
    {
        var screen = _t.Create("screen").AddComponent<Camera>();
        var stage = _t.Create("stage").AddComponent<Camera>();
        // Placed first among its siblings, so scene order cannot be the reason it is passed over.
        stage.SceneObject.Transform.SetAsFirstSibling();
        stage.TargetTexture = Texture.RenderTarget(64, 32);
        Assert.Same(screen, Camera.Main(_t.Runtime));

        screen.Enabled = false;
        Assert.Null(Camera.Main(_t.Runtime));

        // The other camera is still disabled, so clearing the target alone makes this one eligible
        // again.
        stage.TargetTexture = null;
        Assert.Same(stage, Camera.Main(_t.Runtime));
    }

    [Fact]
    public void Only_a_render_target_can_be_drawn_into_and_headless_it_stays_clear()
    {
        var camera = _t.Create("stage").AddComponent<Camera>();
        var picture = new Texture(8, 8, "drawn by code");
        // The setter must throw before it stores anything; the property is still null afterwards.
        var error = Assert.Throws<ArgumentException>(() => camera.TargetTexture = picture);
        Assert.Contains("drawn by code", error.Message);
        Assert.Null(camera.TargetTexture);
        Assert.False(picture.IsRenderTarget);

        var target = Texture.RenderTarget(40, 20, "stage");
        camera.TargetTexture = target;
        _t.Frame(5);

        Assert.True(target.IsRenderTarget);
        // Version still 0 after five frames means nothing was drawn into the target.
        Assert.Equal((40, 20, 0), (target.Width, target.Height, target.Version));
        Assert.All(target.Pixels.ToArray(), b => Assert.Equal(0, b));
    }
}
