using Utilites;

/// <summary>
/// Runs a checkpoint level's chain of checkpoints. Only the level size arrives here so far: placing the
/// checkpoints comes with the checkpoints themselves.
/// </summary>
public class CheckpointLogic : Singleton<CheckpointLogic>
{
    public int levelSize;
    public int currentLevelPart;

    public void SetLevelSize(int size) => levelSize = size;
}
