/*
 * Hooks the Button found at Start to a click sound played through the shared sound manager.
 */
using Engine.Core;
using Engine.Interface;

/// <summary>A button that clicks when pressed.</summary>
public class ButtonSound : Component
{
    public Button? myselfButton;

    protected override void Start()
    {
        myselfButton = GetComponent<Button>();
        // Without a Button, nothing is subscribed.
        myselfButton?.Click.AddListener(PlayClick);
    }

    private static void PlayClick() => SoundManagerController.instance.PlaySound((int)SoundConstant.Sounds.buttonClick);
}
