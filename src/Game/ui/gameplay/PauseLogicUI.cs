using System.Collections;
using Engine.Graphics;
using Engine.Input;
using Engine.Interface;
using Engine.Sequences;

/// <summary>
/// The pause: time stops behind a tinted overlay and the pause menu's buttons pop in on real time; the
/// resume starts time again and hides them on game time. Escape, P and the gamepad's Start pause and resume, and a window that
/// loses focus or is minimised pauses.
/// </summary>
public class PauseLogicUI : Engine.Core.Component
{
    public const float FADE_SECONDS = 0.1f;
    public const float BUTTON_APPEAR_GAP = 0.07f;
    public const float BUTTON_HIDE_GAP = 0.04f;

    public AppearScaleUI?[] buttons = System.Array.Empty<AppearScaleUI?>();
    public Image? blur;

    public static readonly Color blurColor = new(0f, 0.05f, 0.25f, 0.3f);
    public static readonly Color emptyColor = new(0f, 0f, 0f, 0f);

    private bool isPauseActive;
    private bool canPressButton = true;

    /// <summary>Whether the pause has fully opened (and not yet fully closed).</summary>
    public bool IsPauseActive => isPauseActive;

    /// <summary>Whether a press is taken now (false while the pause opens).</summary>
    public bool CanPressButton => canPressButton;

    public void PressPauseButton()
    {
        if (!canPressButton) return;
        StartSequence(isPauseActive ? ResumeGameSequence() : PressPauseButtonSequence());
    }

    public void ResumeGame()
    {
        if (isPauseActive && canPressButton) StartSequence(ResumeGameSequence());
    }

    /// <summary>The keys that pause and resume: Escape, P and the gamepad's Start.</summary>
    public static readonly Key[] PauseKeys = { Key.Escape, Key.P, Key.GamepadStart };

    protected override void Update()
    {
        if (!(isPauseActive || LevelRunsFreely())) return;
        bool pressed = false;
        foreach (var key in PauseKeys)
        {
            if (!Input.GetKeyDown(key)) continue;
            pressed = true;
            // The pause menu's own back key would resume a second time.
            InterfaceSystem.For(Runtime).Focus.Claim(key);
        }
        if (pressed) PressPauseButton();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) PauseIfRunning();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseIfRunning();
    }

    private void PauseIfRunning()
    {
        if (!isPauseActive && canPressButton && LevelRunsFreely()) StartSequence(PressPauseButtonSequence());
    }

    // The keys and the window pause only a level in play: not one that is over, or held by a tutorial or a lost run.
    private static bool LevelRunsFreely()
    {
        var controller = GameController.instance;
        return controller.gameStarted && !controller.levelComplete && !controller.isGameOver && !controller.isPaused;
    }

    public IEnumerator PressPauseButtonSequence()
    {
        Time.TimeScale = 0f;
        GameController.instance.isPaused = true;
        canPressButton = false;
        if (blur != null) blur.Enabled = true;
        float timer = 0f;
        do
        {
            timer += Time.UnscaledDeltaTime;
            SetOverlay(emptyColor, blurColor, timer);
            yield return null;
        }
        while (timer < FADE_SECONDS);
        foreach (var button in buttons)
        {
            if (button != null) StartSequence(button.AppearScale());
            yield return Wait.RealSeconds(BUTTON_APPEAR_GAP);
        }
        isPauseActive = true;
        canPressButton = true;
    }

    public IEnumerator ResumeGameSequence()
    {
        Time.TimeScale = 1f;
        GameController.instance.isPaused = false;
        float timer = 0f;
        do
        {
            timer += Time.DeltaTime;
            SetOverlay(blurColor, emptyColor, timer);
            yield return null;
        }
        while (timer < FADE_SECONDS);
        if (blur != null) blur.Enabled = false;
        for (int i = buttons.Length - 1; i >= 0; i--)
        {
            if (buttons[i] != null) StartSequence(buttons[i]!.HideScale(0.2f));
            yield return Wait.Seconds(BUTTON_HIDE_GAP);
        }
        isPauseActive = false;
    }

    private void SetOverlay(Color from, Color to, float timer)
    {
        if (blur != null) blur.Color = Color.Lerp(from, to, Math.Clamp(MathF.Sin(timer / FADE_SECONDS * 1.5707964f), 0f, 1f));
    }
}
