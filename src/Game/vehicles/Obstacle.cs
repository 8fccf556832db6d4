using Engine.Core;
using Engine.Graphics;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>A static obstacle of the ground: it takes a random heading when the level starts; cops steer round it.</summary>
public class Obstacle : Component
{
    public float damage = 1f;
    public Transform? hitEffect;
    public bool destroyAfterCollide;
    public float randomRotation = 360f;

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new System.Numerics.Vector3(e.X, Angles.Normalize360(e.Y + Random.Range(-randomRotation, randomRotation)), e.Z);
    }

    public void ResetColor()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Material.EmissionColor = Color.Black;
    }
}
