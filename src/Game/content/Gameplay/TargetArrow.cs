using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

/// <summary>
/// The target arrow's holder on a player's car: an orange arrow lying flat ahead of the holder, pointing the
/// way the holder looks, and the distance in whole units just past its tip. They carry the holder's state;
/// the player sees the arrow the level's display draws from them (<see cref="GameplayCanvas"/>).
/// </summary>
public static class TargetArrow
{
    public static readonly Vector3 HolderHeight = new(0f, 2.6f, 0f);

    public static ArrowHolder Build(SceneObject carRoot)
    {
        var holderObject = carRoot.CreateChild("ArrowHolder");
        holderObject.Transform.LocalPosition = HolderHeight;
        var holder = holderObject.AddComponent<ArrowHolder>();

        // The holder's arrow and label say what the arrow shows; the level's display draws it over the world
        // (TargetArrowUI), so these are never drawn themselves: they stay under a switched-off child.
        var marks = holderObject.CreateChild("Marks");
        marks.SetActive(false);
        var arrowObject = marks.CreateChild("Arrow");
        // Lying flat: the picture's up runs along the holder's forward, and it is seen from above.
        arrowObject.Transform.LocalPosition = new Vector3(0f, 0f, 3.4f);
        arrowObject.Transform.LocalRotation = Engine.Mathematics.Angles.FromEuler(90f, 0f, 0f);
        var arrow = arrowObject.AddComponent<SpriteRenderer>();
        arrow.Sprite = Pictures.TargetArrow;
        arrow.Color = Color.FromHex("#FF8A1F");
        arrow.Size = new Vector2(2.6f, 3.3f);
        holder.arrow = arrow;

        var label = marks.CreateChild("DistanceCount");
        label.Transform.LocalPosition = new Vector3(0f, 0.4f, 6.2f);
        var text = label.AddComponent<WorldText>();
        text.Size = 1.8f;
        text.Color = Color.White;
        holder.distanceCount = text;
        return holder;
    }
}
