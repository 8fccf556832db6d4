using Engine.Core;

/// <summary>The arrow over the player's car that points at the current target. It comes with the camera and arrow.</summary>
public class ArrowHolder : Component
{
    public Transform? target;
    public bool canShowArrow = true;

    public void DeactivateArrow() => canShowArrow = false;

    public void ActivateArrow() => canShowArrow = true;
}
