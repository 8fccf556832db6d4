/*
 * Follows the scale of an AppearScaleUI frame by frame through its appear and hide sequences. An
 * appear waits for its pause, grows from 0 to 1.3 over 18 frames and settles towards 1 over 18
 * more; a hide waits until the appear is done, pauses, then shrinks to 0. The appeared flag is set
 * as an appear starts and cleared by a hide, and CanHide turns true once the settle ends. The
 * expected values depend on exact frame counts, so a change to a duration or to the order of waits
 * moves the indices used here.
 */
using Testing;

namespace Game.Tests.Interface;

/// <summary>The pop-in and shrink-out of interface elements, stepped at 60 frames a second.</summary>
public sealed class AppearScaleUITests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The object is inactive while the component is added and its fields are set, so the element
    /// first becomes active with the values the test wants.
    /// </summary>
    private AppearScaleUI Element(float pause = 0f, bool defaultAppear = false)
    {
        var obj = _t.Create("Element");
        obj.SetActive(false);
        var ui = obj.AddComponent<AppearScaleUI>();
        ui.pauseBeforeActivate = pause;
        ui.defaultAppear = defaultAppear;
        obj.SetActive(true);
        return ui;
    }

    private static float Scale(AppearScaleUI ui) => ui.rect!.LocalScale.X;

    /// <summary>The scale after each of <paramref name="frames"/> frames.</summary>
    private List<float> Trace(AppearScaleUI ui, int frames)
    {
        var scales = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            // The frame runs before the reading, so index i holds the scale after i + 1 frames.
            _t.Frame();
            scales.Add(Scale(ui));
        }
        return scales;
    }

    // The last eased frame of the settle: 17 of 18 frames into 0.3 s.
    private static readonly float LastSettleScale = 1.3f - 0.3f * MathF.Sin(17f / 18f * MathF.PI / 2f);

    [Fact]
    public void An_appear_grows_to_exactly_1_3_and_settles_a_hair_above_1()
    {
        var ui = Element();
        Assert.Equal(0f, Scale(ui));
        // The sequence runs up to its first wait within this call, which is why appeared is
        // already true before any frame.
        var sequence = ui.StartSequence(ui.AppearScale());
        Assert.True(ui.appeared);
        Assert.False(ui.CanHide);

        var scales = Trace(ui, 40);

        // A frame of the zero pause, 18 frames of growth from 0, 18 of settling from exactly 1.3.
        Assert.Equal(0f, scales[0]);
        Assert.Equal(1.3f, scales[18]);
        Assert.Equal(MathF.Sin(1f / 18f * MathF.PI / 2f) * 1.3f, scales[1], 5);
        Assert.Equal(LastSettleScale, scales[35], 5);
        // sin(85°) is about 0.9962, so the settle stops near 1.0011. The element rests there and
        // never lands on 1.
        Assert.True(scales[35] > 1.001f);
        Assert.Equal(scales[35], scales[^1]);
        Assert.DoesNotContain(1f, scales);
        Assert.True(ui.CanHide);
        Assert.False(sequence.IsRunning);
        Assert.Equal(new[] { scales[35], scales[35], scales[35] }, scales.GetRange(36, 3));
    }

    [Fact]
    public void A_second_appear_ends_at_once_and_the_element_grows_once()
    {
        var ui = Element();
        ui.StartSequence(ui.AppearScale());
        var first = Trace(ui, 10);
        var second = ui.StartSequence(ui.AppearScale());
        // It has ended without waiting for a frame, so the running appear stays the one that
        // writes the scale.
        Assert.False(second.IsRunning);
        var rest = Trace(ui, 30);

        // No restart from 0: the growth carries on where it was.
        Assert.True(rest[0] > first[^1]);
        // Ten frames came before, so rest[8] is the 19th frame of the appear: one of pause and 18
        // of growth.
        Assert.Equal(1.3f, rest[8]);
        Assert.Equal(LastSettleScale, rest[^1], 5);
    }

    [Fact]
    public void A_hide_during_an_appear_waits_for_the_settle_then_the_pause_then_shrinks()
    {
        var ui = Element(pause: 0.5f);
        ui.StartSequence(ui.AppearScale());
        _t.Frame(10);
        var hide = ui.StartSequence(ui.HideScale(0.2f));

        // The appear, 10 frames in: what is left of 0.5 s of pause (30 frames), 36 frames of growing and settling.
        var scales = Trace(ui, 55);
        // Twenty frames of pause remain, then 18 of growth, so the peak falls on the 38th frame.
        // The 17 eased frames of the settle then end the trace of 55.
        Assert.Equal(1.3f, scales[37]);
        Assert.Equal(LastSettleScale, scales[^1], 5);
        Assert.True(ui.appeared);

        // The hide gets past its wait, clears the flag and holds the scale for its 0.5 game seconds.
        _t.Frame();
        Assert.False(ui.appeared);
        // These 29 frames and shrink[0] below make up the 30 frames of the hide's pause; the frame
        // that ends the pause already writes 1.
        var held = Trace(ui, 29);
        Assert.All(held, s => Assert.Equal(LastSettleScale, s, 5));

        // Then it shrinks from 1.0, whatever the scale was, over 0.2 s, and ends at exactly 0.
        var shrink = Trace(ui, 14);
        Assert.Equal(1f, shrink[0]);
        Assert.Equal(1f - MathF.Sin(1f / 12f * MathF.PI / 2f), shrink[1], 5);
        Assert.True(shrink[11] > 0f);
        Assert.Equal(0f, shrink[12]);
        Assert.False(hide.IsRunning);
        Assert.True(ui.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    public void A_zero_length_hide_jumps_to_0_when_its_pause_ends(float pause, int pauseFrames)
    {
        var ui = Element();
        ui.StartSequence(ui.AppearScale());
        _t.Frame(40);
        // Set after the appear has finished, so it delays the hide alone.
        ui.pauseBeforeActivate = pause;
        ui.StartSequence(ui.HideScale(0f));

        var scales = Trace(ui, pauseFrames + 3);
        Assert.All(scales.Take(pauseFrames - 1), s => Assert.Equal(LastSettleScale, s, 5));
        Assert.Equal(0f, scales[pauseFrames - 1]);
        Assert.All(scales.Skip(pauseFrames), s => Assert.Equal(0f, s));
        // No value between 0 and 1 may show up, as a single eased frame of shrinking would give
        // one.
        Assert.DoesNotContain(scales, s => s > 0f && s < 1f);
    }

    /// <summary>
    /// While appeared is set, switching the object on does not grow the element again. Forty frames
    /// are longer than a whole default appear, so staying at 0 is not just a slow start. A hide
    /// clears the flag, after which an appear runs in full.
    /// </summary>
    [Fact]
    public void Disabling_and_enabling_keeps_appeared_and_the_element_stays_hidden_until_a_hide_and_a_new_appear()
    {
        var ui = Element(defaultAppear: true);
        _t.Frame(40);
        Assert.Equal(LastSettleScale, Scale(ui), 5);

        ui.SceneObject.SetActive(false);
        Assert.Equal(0f, Scale(ui));
        Assert.True(ui.appeared);

        ui.SceneObject.SetActive(true);
        Assert.All(Trace(ui, 40), s => Assert.Equal(0f, s));
        Assert.True(ui.appeared);

        ui.StartSequence(ui.HideScale(0.2f));
        _t.Frame(20);
        Assert.False(ui.appeared);
        Assert.Equal(0f, Scale(ui));

        ui.StartSequence(ui.AppearScale());
        Assert.Equal(1.3f, Trace(ui, 20)[18]);
    }

    [Fact]
    public void An_element_made_with_startSizeZero_cleared_keeps_its_scale()
    {
        var obj = _t.Create("Badge");
        obj.SetActive(false);
        var ui = obj.AddComponent<AppearScaleUI>();
        // Must be cleared before the object is switched on, since by then the element has taken
        // its starting scale.
        ui.startSizeZero = false;
        ui.defaultAppear = false;
        obj.SetActive(true);
        Assert.Equal(1f, Scale(ui));
    }

    [Fact]
    public void A_paused_appear_completes_in_1_1_real_seconds_and_a_paused_hide_waits_for_time()
    {
        _t.Runtime.Time.TimeScale = 0f;
        var ui = Element(pause: 0.5f);
        ui.StartSequence(ui.AppearScale());
        int frames = 0;
        // An appear runs on real time: 30 frames of pause and 36 of growing and settling make 66,
        // or 1.1 s. The cap of 600 stops the loop if it stalls.
        while (!ui.CanHide && frames < 600)
        {
            _t.Frame();
            frames++;
        }
        Assert.Equal(1.1, frames * Frame, 2);

        // The hide's pause and shrink are game time: nothing moves until time runs again.
        ui.StartSequence(ui.HideScale(0.2f));
        Assert.All(Trace(ui, 120), s => Assert.Equal(LastSettleScale, s, 5));
        _t.Runtime.Time.TimeScale = 1f;
        // The pause takes 30 frames and the shrink 12, so the scale is still above 0 after 41 and
        // exactly 0 after 42.
        _t.Frame(41);
        Assert.True(Scale(ui) > 0f);
        _t.Frame();
        Assert.Equal(0f, Scale(ui));
    }
}
