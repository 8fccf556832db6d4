using System.Collections;
using Engine.Core;
using Engine.Sequences;

/// <summary>The hand hint of a tutorial panel: it goes away once both the left and the right button were pressed, or after 3 seconds.</summary>
public class TutorialHandLogic : Component
{
    public const float SHOWN_SECONDS = 3f;

    private bool leftButtonClicked;
    private bool rightButtonClicked;

    protected override void OnEnable() => StartSequence(HideLaterSequence());

    private IEnumerator HideLaterSequence()
    {
        yield return Wait.Seconds(SHOWN_SECONDS);
        SceneObject.SetActive(false);
    }

    public void LeftButton()
    {
        leftButtonClicked = true;
        CheckTwoClick();
    }

    public void RighButton()
    {
        rightButtonClicked = true;
        CheckTwoClick();
    }

    public void CheckTwoClick()
    {
        if (leftButtonClicked && rightButtonClicked) SceneObject.SetActive(false);
    }
}
