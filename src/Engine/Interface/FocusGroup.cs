using Engine.Core;

namespace Engine.Interface;

/// <summary>
/// Marks a panel whose buttons the keys and the gamepad can reach (a menu panel, a popup, an overlay): focus
/// moves among its reachable buttons, lands first on <see cref="DefaultButton"/> (else the first in reading
/// order), and the back keys press <see cref="CancelButton"/>. Buttons outside every group (a level's display,
/// which has keys of its own) never take focus.
/// </summary>
public sealed class FocusGroup : Component
{
    /// <summary>Where focus lands when the panel comes up; none: the first reachable button, top left first.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>What Escape and the gamepad's B press: the panel's way back or its close button; none: they do nothing here.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>The nearest enabled group on the object or its parents.</summary>
    public static FocusGroup? Of(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<FocusGroup>() is { } group && group.Enabled) return group;
        }
        return null;
    }
}
