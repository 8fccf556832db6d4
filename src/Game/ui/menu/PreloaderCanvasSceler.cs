using System.Collections;
using Engine.Core;
using Engine.Interface;
using Engine.Sequences;

/// <summary>The preloader's canvas: fitted to the screen's shape (at its first frame and at every resize), then the menu follows half a second later.</summary>
public class PreloaderCanvasSceler : ScreenFit
{
    public const string MENU_SCENE = "Menu";
    public const float SECONDS_BEFORE_MENU = 0.5f;

    protected override void Start()
    {
        base.Start();
        StartSequence(LoadMenuSequence());
    }

    public override void Fit(float aspect)
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = CanvasHelperGameplayUI.MatchFor(aspect);
    }

    private IEnumerator LoadMenuSequence()
    {
        yield return Wait.Seconds(SECONDS_BEFORE_MENU);
        Runtime.Scenes.Load(MENU_SCENE);
    }
}
