using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using static Shapes;

/// <summary>
/// The level's moving signs: the arrow over the finish truck's opening runs down into the trailer, and a
/// board of chevrons over each road ramp runs up, so a ramp reads as one from afar. Their pictures repeat
/// along v and are scrolled by the texture movers.
/// </summary>
public static class LevelSigns
{
    /// <summary>Texture lengths a second; negative, so that the chevrons run the way they point.</summary>
    public const float RAMP_SIGN_SPEED = -0.8f;

    /// <summary>Height of the board's middle over the ramp's top edge: clear of a car jumping off it.</summary>
    public const float RAMP_SIGN_HEIGHT = 4.5f;

    public static readonly Vector2 RampSignSize = new(2.6f, 2.6f);

    private static Texture? _chevron;

    /// <summary>A yellow chevron pointing up, outlined in dark grey, on a clear ground.</summary>
    public static Texture ChevronPicture => _chevron ??= new Sketch(128)
        .Fill(Chevron(0.05f), Color.FromHex("#2B2B2B"))
        .Fill(Chevron(0f), Color.FromHex("#FFC83D"))
        .ToTexture("RampChevron");

    private static Func<Vector2, float> Chevron(float grow) => Polygon(new[]
    {
        new Vector2(0.5f, 0.12f), new Vector2(0.88f, 0.5f), new Vector2(0.88f, 0.74f),
        new Vector2(0.5f, 0.36f), new Vector2(0.12f, 0.74f), new Vector2(0.12f, 0.5f),
    }, 0.03f + grow);

    /// <summary>Makes the truck's arrow run: the fixed-speed mover of the arrow signs.</summary>
    public static RepeatArrow Run(SpriteRenderer arrow)
    {
        var mover = arrow.SceneObject.AddComponent<RepeatArrow>();
        mover.sprite = arrow;
        return mover;
    }

    /// <summary>The chevron board over a ramp of <paramref name="size"/> rising towards the ramp's +z.</summary>
    public static MoveTexture OverRamp(SceneObject ramp, Vector3 size)
    {
        var board = ramp.CreateChild("Sign");
        board.Transform.LocalPosition = new Vector3(0f, size.Y + RAMP_SIGN_HEIGHT, size.Z / 2f);
        var sprite = board.AddComponent<SpriteRenderer>();
        sprite.Sprite = ChevronPicture;
        sprite.Size = RampSignSize;
        sprite.FaceCamera = true;
        var mover = board.AddComponent<MoveTexture>();
        mover.sprite = sprite;
        mover.speed = RAMP_SIGN_SPEED;
        return mover;
    }
}
