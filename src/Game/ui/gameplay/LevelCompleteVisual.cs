using Utilites;

/// <summary>The level-complete popup. Only the double-coin flag exists so far; the popup comes with the interface.</summary>
public class LevelCompleteVisual : Singleton<LevelCompleteVisual>
{
    public bool canDoubleCoin = true;

    // The popup does not register itself as the shared instance: the accessor finds it in the scene.
    protected override void Awake()
    {
    }
}
