using Utilites;

/// <summary>
/// Keeps the level's cops and SUVs coming round the player. Only the level's budgets arrive here so far:
/// the spawning comes with the spawners.
/// </summary>
public class SpawnAroundCops : Singleton<SpawnAroundCops>
{
    public int maxCopCountForLevel;
    public float copSpeed;
    public int maxSUVCount;

    public void SetLevelMaxCopCount(int count, float setCopSpeed)
    {
        maxCopCountForLevel = count;
        copSpeed = setCopSpeed;
    }
}
