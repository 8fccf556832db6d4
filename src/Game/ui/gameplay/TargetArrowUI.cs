using System.Numerics;
using Core;
using Engine.Core;
using Engine.Interface;
using Engine.Rendering;

/// <summary>
/// The target arrow as the player sees it: drawn in the level's display, over the world, so no block or tree
/// can hide it and it never sinks into the ground. It shows what the car's <see cref="ArrowHolder"/> decides
/// (whether the arrow is shown, and the distance) and points on the screen the way the target lies from the
/// car, standing next to the car (<see cref="ArrowPlacement"/>: clear of it, inside the screen with a margin).
/// It is placed once the camera has settled for the frame, so it sits where the car is drawn.
/// </summary>
public class TargetArrowUI : Engine.Core.Component
{
    /// <summary>Half the box the arrow keeps out of, round the car's middle in its own axes: the body, the wheels and the cabin, with a little room.</summary>
    public static readonly Vector3 CarHalfExtents = new(1.25f, 1f, 2.4f);

    /// <summary>The middle of that box above the car's origin.</summary>
    public static readonly Vector3 CarMiddle = new(0f, 1f, 0f);

    /// <summary>How far the arrow's sweep keeps from the screen's edges, in canvas units.</summary>
    public const float Margin = 40f;

    /// <summary>Ahead of the car along the ground towards a target behind the camera: the point whose picture gives the arrow's screen direction.</summary>
    private const float Lead = 4f;

    public RectTransform? arrow;
    public Text? distanceLabel;
    public ArrowHolder? holder;

    /// <summary>Whether the arrow is on the screen this frame, its centre in screen pixels and the screen direction it points.</summary>
    public bool Shown { get; private set; }

    public Vector2 ScreenCentre { get; private set; }

    public Vector2 Pointing { get; private set; }

    /// <summary>The rectangle the car's box covers on the screen, in pixels, as the arrow kept clear of it.</summary>
    public Vector2 CarScreenMin { get; private set; }

    public Vector2 CarScreenMax { get; private set; }

    /// <summary>The arrow's radius on the screen, in pixels: half its length.</summary>
    public float ArrowScreenRadius { get; private set; }

    private CameraSight? _sight;
    private bool _started;

    protected override void OnEnable()
    {
        EventsController.AddListener<Transform>(EventsType.SetPlayerCarTransform, SetPlayer);
        _sight = CameraSight.For(Runtime);
        _sight.Settled += Place;
    }

    protected override void OnDisable()
    {
        EventsController.RemoveListener<Transform>(EventsType.SetPlayerCarTransform, SetPlayer);
        if (_sight != null) _sight.Settled -= Place;
    }

    public void SetPlayer(Transform player) => holder = player.SceneObject.GetComponentInChildren<ArrowHolder>();

    /// <summary>Places the arrow for this frame's camera; hides it when the holder shows none.</summary>
    public void Place()
    {
        bool wasShown = Shown;
        Shown = IsAlive && Placed();
        // Shown and hidden by its scale: switching the marker off and on again would run its components'
        // lifecycle (and allocate) in frames where the arrow only blinks out, as when the camera comes close.
        if (arrow != null && (Shown != wasShown || !_started)) arrow.LocalScale = Shown ? Vector3.One : Vector3.Zero;
        _started = true;
    }

    private bool Placed()
    {
        if (arrow == null || holder == null || !holder.IsAlive || holder.arrow is not { Enabled: true }) return false;
        var target = holder.target;
        var car = holder.Transform.Parent;
        var camera = Camera.Main(Runtime);
        var canvas = arrow.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (target == null || !target.SceneObject.IsAlive || car == null || camera == null || canvas == null) return false;

        var screen = canvas.ScreenSize;
        var focus = car.Position + CameraSight.FocusHeight;
        var along = target.Position - car.Position;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f) return false;
        along = Vector3.Normalize(along);
        if (!ScreenProjection.ToScreen(camera, screen, focus, out var carPixel)) return false;
        // At a target in front of the camera the arrow points at its picture; at one behind (or level with
        // the camera), the way a step towards it goes on the screen.
        var targetPixel = Vector2.Zero;
        bool ahead = ScreenProjection.DepthOf(camera, target.Position) > camera.NearClip
            && ScreenProjection.ToScreen(camera, screen, target.Position, out targetPixel)
            && Vector2.DistanceSquared(targetPixel, carPixel) > 1f;
        if (!ahead && !ScreenProjection.ToScreen(camera, screen, focus + along * Lead, out targetPixel)) return false;
        var pointing = targetPixel - carPixel;
        if (pointing.LengthSquared() < 1e-6f) return false;
        pointing = Vector2.Normalize(pointing);

        if (!CarPicture(camera, screen, car, out var carMin, out var carMax)) return false;
        float scale = canvas.ScaleFactor;
        float arrowRadius = MathF.Max(arrow.SizeDelta.X, arrow.SizeDelta.Y) / 2f * scale;
        var centre = ArrowPlacement.Place(carMin, carMax, pointing, arrowRadius, screen, Margin * scale);

        // Anchored at the bottom left of the canvas: canvas units, y up.
        arrow.AnchoredPosition = new Vector2(centre.X, screen.Y - centre.Y) / scale;
        if (arrow.Transform.Children.Count > 0)
        {
            RectTransform.Of(arrow.Transform.Children[0].SceneObject).LocalRotationDegrees = ArrowPlacement.CanvasDegrees(pointing);
        }
        if (distanceLabel != null && holder.distanceCount != null && distanceLabel.Value != holder.distanceCount.Text) distanceLabel.Value = holder.distanceCount.Text;
        ScreenCentre = centre;
        Pointing = pointing;
        CarScreenMin = carMin;
        CarScreenMax = carMax;
        ArrowScreenRadius = arrowRadius;
        return true;
    }

    // The screen rectangle round the corners of the car's box; false when a corner is behind the camera.
    private static bool CarPicture(Camera camera, Vector2 screen, Transform car, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var middle = car.Position + Vector3.Transform(CarMiddle, car.Rotation);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f) * CarHalfExtents;
            if (!ScreenProjection.ToScreen(camera, screen, middle + Vector3.Transform(local, car.Rotation), out var pixel)) return false;
            min = Vector2.Min(min, pixel);
            max = Vector2.Max(max, pixel);
        }
        return true;
    }
}
