/*
 * Checks that Animator clips drive the position, size, alpha and colour of interface elements, on
 * scaled or on real time. The constructor builds a popup with an image and a text child and puts
 * the Animator on the popup itself. Tests add a clip, play it and let time pass through frames or
 * Advance, then compare the elements with the values between the keys.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Rendering;

/// <summary>Animator tracks on interface elements, on game time and on real time.</summary>
public sealed class InterfaceAnimationTests : IDisposable
{
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);

    private readonly TestRuntime _t = new();
    private readonly RectTransform _panel;
    private readonly Image _image;
    private readonly Text _label;
    private readonly Animator _animator;

    public InterfaceAnimationTests()
    {
        var root = _t.Create("Popup");
        _panel = RectTransform.Of(root);
        _image = _panel.CreateChild("Shine").SceneObject.AddComponent<Image>();
        // A colour other than white shows whether an alpha track leaves red, green and blue alone.
        _image.Color = Gold;
        _label = _panel.CreateChild("Title").SceneObject.AddComponent<Text>();
        _animator = root.AddComponent<Animator>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// One second long, with two keys per track. The first two tracks act on the animator's own
    /// panel, the others find a child by name. Being no loop, the clip ends at its last keys.
    /// </summary>
    private static AnimationClip Slide(bool unscaled) => new AnimationClip("Slide")
    {
        UnscaledTime = unscaled,
    }
        .AnchoredPosition("", (0f, new Vector2(0f, -400f)), (1f, new Vector2(100f, 0f)))
        .Size("", (0f, new Vector2(200f, 100f)), (1f, new Vector2(600f, 300f)))
        .Alpha("Shine", (0f, 0f), (1f, 1f))
        .Color("Title", (0f, Color.White), (1f, Color.Red.WithAlpha(0.5f)));

    private static Vector4 Channels(Color c) => new(c.R, c.G, c.B, c.A);

    private static void Near(Vector4 expected, Vector4 actual) => Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // 30 frames of 1/60 s: half way through each track.
    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(true, 1f, true)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 0f, false)]
    public void Tracks_move_size_and_colour_interface_elements_on_their_clock(bool unscaled, float timeScale, bool moves)
    {
        _animator.AddClip(Slide(unscaled));
        _animator.Play("Slide");
        _t.Runtime.Time.TimeScale = timeScale;
        _t.Frame(30);

        // A stopped clock still expects the first keys to be applied: position (0, −400) and alpha
        // 0. When time runs, half way means position (50, −200), size (400, 200) and alpha 0.5.
        float half = moves ? 0.5f : 0f;
        Assert.Equal(100f * half, _panel.AnchoredPosition.X, 3);
        Assert.Equal(-400f + 400f * half, _panel.AnchoredPosition.Y, 3);
        Near(new Vector4(200f + 400f * half, 100f + 200f * half, 0f, 0f), new Vector4(_panel.SizeDelta, 0f, 0f));
        Near(Channels(Gold.WithAlpha(half)), Channels(_image.Color));
        Near(Channels(Color.Lerp(Color.White, Color.Red.WithAlpha(0.5f), half)), Channels(_label.Color));
    }

    [Fact]
    public void An_unscaled_one_shot_ends_on_real_time_while_the_game_is_paused()
    {
        _animator.AddClip(Slide(unscaled: true));
        _animator.Play("Slide");
        _t.Runtime.Time.TimeScale = 0f;
        // Sixty frames make up the clip's second; the extra one carries it past the end despite
        // rounding. The values must then equal the last keys exactly, with no overshoot.
        _t.Frame(61);
        Assert.False(_animator.IsPlaying);
        Assert.Equal(new Vector2(100f, 0f), _panel.AnchoredPosition);
        Assert.Equal(new Vector2(600f, 300f), _panel.Size);
        Assert.Equal(1f, _image.Color.A);
    }

    [Fact]
    public void A_track_on_an_object_without_a_rectangle_or_a_graphic_changes_nothing()
    {
        // An ordinary object below the panel, with no RectTransform. The position track must
        // neither fail on it nor add the missing component.
        var plain = _t.Create("Plain");
        plain.Transform.SetParent(_panel.Transform, worldPositionStays: false);
        var mesh = plain.CreateChild("Mesh").AddComponent<MeshRenderer>();
        mesh.Material.Color = Gold;
        _animator.AddClip(new AnimationClip("Odd")
            .AnchoredPosition("Plain", (0f, Vector2.Zero), (1f, Vector2.One))
            .Alpha("Plain/Mesh", (0f, 1f), (1f, 0.25f)));
        _animator.Play("Odd");
        // Advance moves the clip straight to its end without running a frame.
        _animator.Advance(1f);
        Assert.Null(plain.GetComponent<RectTransform>());
        // The alpha track reaches the 3D renderers too, keeping their colour.
        Assert.Equal(Gold.WithAlpha(0.25f), mesh.Material.Color);
    }
}
