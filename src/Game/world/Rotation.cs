using System.Numerics;
using Engine.Core;

/// <summary>
/// Turns its object about its own up axis by <see cref="y"/> degrees every frame, for the look of a thing (a
/// coin's disc, the shine under a pickup): the turning is done by the <see cref="SpinSchedule"/>, and only
/// where a camera may see it. Its angle comes from the frames it has spun while enabled, so it stands as if it
/// had turned every frame; a turn set on it by code is where it goes on from.
/// </summary>
public class Rotation : Component
{
    public float y;

    // Where the spin counts from: the turn it had, the degrees a frame, the frames spun before this one began.
    private Quaternion _from = Quaternion.Identity;
    private float _rate = float.NaN;
    private long _spunBefore;
    private long _enabledAt;
    private Quaternion _written;
    private bool _begun;

    protected override void OnEnable()
    {
        if (!_begun)
        {
            _from = Transform.LocalRotation;
            _written = _from;
            _begun = true;
        }
        _enabledAt = Time.FrameCount;
        SpinSchedule.Of(Runtime).Add(this);
    }

    protected override void OnDisable()
    {
        _spunBefore += Time.FrameCount - _enabledAt;
        SpinSchedule.Of(Runtime).Remove(this);
    }

    /// <summary>Sets the turn it has after spinning until <paramref name="frame"/>.</summary>
    internal void TurnTo(long frame)
    {
        long spun = _spunBefore + frame - _enabledAt;
        var now = Transform.LocalRotation;
        // Its rate is read at its first turn (it is set after the component is added).
        if (float.IsNaN(_rate)) _rate = y;
        // A new rate, or a turn set by code since the last: the spin goes on from where it stands, this frame's turn included.
        if (y != _rate || now != _written)
        {
            _from = now;
            _rate = y;
            _spunBefore = 0;
            _enabledAt = frame - 1;
            spun = 1;
        }
        double degrees = (double)_rate * spun % 360.0;
        var turn = Engine.Mathematics.Angles.FromEuler(new Vector3(0f, (float)degrees, 0f));
        Transform.LocalRotation = _from * turn;
        _written = Transform.LocalRotation;
    }
}
