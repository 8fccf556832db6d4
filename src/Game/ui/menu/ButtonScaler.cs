/*
 * Subscribes two handlers to the PointerEvents on the same object at Start, which set the scale as
 * the pointer enters and leaves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Interface;

/// <summary>A button shrinks a little while the pointer is over it.</summary>
public class ButtonScaler : Component
{
    public const float HOVER_SCALE = 0.9f;

    protected override void Start()
    {
        var events = GetComponent<PointerEvents>();
        if (events == null) return;
        events.Enter.AddListener(PointerEnter);
        events.Exit.AddListener(PointerExit);
    }

    public void PointerEnter() => Transform.LocalScale = new Vector3(HOVER_SCALE);

    /// <summary>
    /// Sets scale 1 outright, whatever the scale was before the hover.
    /// </summary>
    public void PointerExit() => Transform.LocalScale = Vector3.One;
}
