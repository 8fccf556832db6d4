using System.Collections;
using Engine.Core;
using Engine.Interface;
using Engine.Sequences;

/// <summary>The preloader's canvas: fitted to the screen's shape at its first frame, then the menu follows half a second later.</summary>
public class PreloaderCanvasSceler : Component
{
    public const string MENU_SCENE = "Menu";
    public const float SECONDS_BEFORE_MENU = 0.5f;

    protected override void Start()
    {
        var screen = Input.ScreenSize;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null && screen.Y > 0f) scaler.MatchWidthOrHeight = CanvasHelperGameplayUI.MatchFor(screen.X / screen.Y);
        StartSequence(LoadMenuSequence());
    }

    private IEnumerator LoadMenuSequence()
    {
        yield return Wait.Seconds(SECONDS_BEFORE_MENU);
        Runtime.Scenes.Load(MENU_SCENE);
    }
}
