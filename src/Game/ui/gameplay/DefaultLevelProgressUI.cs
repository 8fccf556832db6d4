using Utilites;

/// <summary>
/// The progress bar of a checkpoint level. Only the level's size arrives here so far: the bar itself comes
/// with the in-level interface.
/// </summary>
public class DefaultLevelProgressUI : Singleton<DefaultLevelProgressUI>
{
    public int levelSize;

    public void ActivateLevelSize(int size) => levelSize = size;
}
