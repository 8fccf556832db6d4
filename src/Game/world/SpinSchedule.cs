using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// Turns the spinning looks of a level (<see cref="Rotation"/>: the dropped coins' discs, the shine under a
/// bag) once a frame, after everything has moved and before the picture is drawn, and only those that a
/// camera may see: a level's hundreds of coins lying far behind or out to the side cost a few sums each.
/// A spinner's angle is worked out from the frames it has spun, so one that comes into sight stands as if it
/// had turned all along. Where they stand is read again for those in sight every frame and for the others in
/// turn, one in <see cref="PlaceRounds"/> a frame. With no camera in the scene every spinner turns.
/// </summary>
public sealed class SpinSchedule : IRuntimeSystem
{
    /// <summary>Frames between two reads of where an unseen spinner stands (it may have been carried).</summary>
    public const int PlaceRounds = 30;

    /// <summary>Room round a spinner taken as its size, with what it may move between two reads and a shake of the camera.</summary>
    public const float Reach = 8f;

    /// <summary>Widest picture (width over height) a camera is taken to draw: wider than any screen.</summary>
    private const float WidestAspect = 4f;

    private readonly Runtime _runtime;
    private readonly List<Rotation> _spinners = new();
    private Vector3[] _places = new Vector3[64];
    private readonly List<Camera> _found = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<ViewCone> _cones = new();
    private long _camerasAt = long.MinValue;
    private long _componentsAtCameras = -1;
    private int _round;

    private SpinSchedule(Runtime runtime) => _runtime = runtime;

    public static SpinSchedule Of(Runtime runtime) => runtime.GetService(r => new SpinSchedule(r));

    /// <summary>Spinners enabled now.</summary>
    public int Count => _spinners.Count;

    /// <summary>Spinners turned in the last frame.</summary>
    public int TurnedLastFrame { get; private set; }

    /// <summary>Spinner turns made so far (one a spinner a frame in sight).</summary>
    public long Turns { get; private set; }

    internal void Add(Rotation spinner)
    {
        _spinners.Add(spinner);
        if (_places.Length < _spinners.Count) Array.Resize(ref _places, _places.Length * 2);
        // Read at the end of the frame: a copy made from a template is placed after it wakes.
        _places[_spinners.Count - 1] = new Vector3(float.NaN);
    }

    /// <summary>
    /// Looked for rather than remembered on the spinner: a pooled copy must come back field for field as a
    /// fresh one, and spinners leave seldom (a coin taken, a pickup given back).
    /// </summary>
    internal void Remove(Rotation spinner)
    {
        int slot = _spinners.IndexOf(spinner);
        if (slot < 0) return;
        int last = _spinners.Count - 1;
        _spinners[slot] = _spinners[last];
        _places[slot] = _places[last];
        _spinners.RemoveAt(last);
    }

    public void EndOfFrame()
    {
        long frame = _runtime.Time.FrameCount;
        RefreshCameras(frame);
        _cones.Clear();
        foreach (var camera in _cameras)
        {
            if (camera.IsActiveAndEnabled) _cones.Add(ViewCone.Of(camera));
        }
        int round = _round;
        _round = (_round + 1) % PlaceRounds;
        for (int i = round; i < _spinners.Count; i += PlaceRounds) _places[i] = _spinners[i].Transform.Position;
        int turned = 0;
        for (int i = 0; i < _spinners.Count; i++)
        {
            if (float.IsNaN(_places[i].X)) _places[i] = _spinners[i].Transform.Position;
            if (_cones.Count > 0 && !MaySee(_places[i])) continue;
            var spinner = _spinners[i];
            spinner.TurnTo(frame);
            _places[i] = spinner.Transform.Position;
            turned++;
        }
        TurnedLastFrame = turned;
        Turns += turned;
    }

    /// <summary>Whether any camera may see a ball of <see cref="Reach"/> round <paramref name="place"/>.</summary>
    private bool MaySee(Vector3 place)
    {
        for (int c = 0; c < _cones.Count; c++)
        {
            if (_cones[c].MayHold(place)) return true;
        }
        return false;
    }

    // Cameras come and go with their scene: looked for again when components were made, and now and then.
    private void RefreshCameras(long frame)
    {
        long added = _runtime.ComponentsAdded;
        if (added == _componentsAtCameras && frame - _camerasAt < 30 && frame >= _camerasAt) return;
        _runtime.FindAll(_found);
        _cameras.Clear();
        _cameras.AddRange(_found);
        _found.Clear();
        _componentsAtCameras = added;
        _camerasAt = frame;
    }

    /// <summary>
    /// A cone round what a camera draws, from its place to its far plane, wide enough for the widest picture,
    /// with its tip moved back so that it holds every point within <see cref="Reach"/> of the view.
    /// </summary>
    private readonly record struct ViewCone(Vector3 Tip, Vector3 Forward, float CosSquared, float FarSquared, Vector3 Eye)
    {
        public static ViewCone Of(Camera camera)
        {
            var t = camera.Transform;
            var eye = t.Position;
            var forward = t.Forward;
            float halfHeight = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
            float half = MathF.Atan(halfHeight * MathF.Sqrt(1f + WidestAspect * WidestAspect));
            float sin = MathF.Sin(half), cos = MathF.Cos(half);
            float far = camera.FarClip + Reach;
            return new ViewCone(eye - forward * (Reach / sin), forward, cos * cos, far * far, eye);
        }

        public bool MayHold(Vector3 place)
        {
            if (Vector3.DistanceSquared(place, Eye) > FarSquared) return false;
            var fromTip = place - Tip;
            float along = Vector3.Dot(fromTip, Forward);
            return along > 0f && along * along >= fromTip.LengthSquared() * CosSquared;
        }
    }
}
