using System.Collections;
using Engine.Core;

/// <summary>The player car's finish sequences: backing into the trailer and stopping there. They come with the finish truck.</summary>
public class FinishCarAnimation : Component
{
    public PlayerCar? playerCar;
    public bool canStartStopCarSequence;

    public IEnumerator FinishAnimationSequence()
    {
        canStartStopCarSequence = true;
        yield break;
    }

    public IEnumerator StopCarSequence()
    {
        yield break;
    }
}
