using Utilites;

/// <summary>
/// Scatters the level's helpful pickups round the player. Only the count arrives here so far: the
/// scattering comes with the spawners.
/// </summary>
public class SpawnAroundHelpfullStuff : Singleton<SpawnAroundHelpfullStuff>
{
    public int helpfullStuffCount;

    public void SetHelpfullStuffCount(int count) => helpfullStuffCount = count;
}
