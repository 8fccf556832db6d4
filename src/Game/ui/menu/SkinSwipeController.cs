using System.Numerics;
using Engine.Core;

/// <summary>
/// Swipes over the garage's cars: a drag more than 50 pixels left of where the press began shows the next
/// car, more than 50 to the right the previous one. The press point is kept for the whole drag, so a drag
/// held past the mark asks again each time it moves (refused while the cars still slide).
/// </summary>
public class SkinSwipeController : Component
{
    public const float SWIPE_PIXELS = 50f;

    public Vector3 startMousePos;
    public Vector3 endMousePos;
    public SkinsUI? skinsUI;

    public void OnPointerDown()
    {
        var p = Input.PointerPosition;
        startMousePos = new Vector3(p.X, p.Y, 0f);
    }

    public void OnDrag()
    {
        var p = Input.PointerPosition;
        endMousePos = new Vector3(p.X, p.Y, 0f);
        if (endMousePos.X < startMousePos.X - SWIPE_PIXELS) skinsUI?.RightButton();
        if (endMousePos.X > startMousePos.X + SWIPE_PIXELS) skinsUI?.LeftButton();
    }
}
