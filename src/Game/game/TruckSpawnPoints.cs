using Engine.Core;

/// <summary>A group of places where the finish truck may be put; the group moves with its ground chunk.</summary>
public class TruckSpawnPoints : Component
{
    public List<SceneObject> spawnPoints = new();
}
