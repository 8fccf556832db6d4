using System.Numerics;
using Engine.Core;

/// <summary>Turns its object about its own up axis by <see cref="y"/> degrees every frame.</summary>
public class Rotation : Component
{
    public float y;

    protected override void Update() => Transform.Rotate(new Vector3(0f, y, 0f));
}
