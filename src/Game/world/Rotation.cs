using System.Numerics;
using Engine.Core;

/// <summary>Turns its object about its own up axis by <see cref="y"/> degrees every frame.</summary>
public class Rotation : Component
{
    public float y;

    // The turn of one frame, worked out again only when y changes: a level's dropped coins all spin.
    private float _turnFor = float.NaN;
    private Quaternion _turn;

    protected override void Update()
    {
        if (y != _turnFor)
        {
            _turn = Engine.Mathematics.Angles.FromEuler(new Vector3(0f, y, 0f));
            _turnFor = y;
        }
        Transform.Rotate(_turn);
    }
}
