using System.Globalization;
using System.Numerics;
using Engine.Core;

/// <summary>Puts the step separators into a bar once, at its first frame: one fewer than its parts, each before the bar's last child.</summary>
public class BarLogicUI : Component
{
    public int levelPartCount;
    public ObjectTemplate? levelStep;
    public Transform? parent;

    protected override void Start()
    {
        if (levelStep == null || parent == null) return;
        for (int i = 0; i < levelPartCount - 1; i++)
        {
            var step = levelStep.Instantiate(Vector3.Zero, Quaternion.Identity);
            step.Transform.SetParent(parent, worldPositionStays: false);
            int target = parent.ChildCount - 2;
            Engine.Core.Log.Info(step.Transform.GetSiblingIndex().ToString(CultureInfo.InvariantCulture));
            Engine.Core.Log.Info(target.ToString(CultureInfo.InvariantCulture));
            step.Transform.SetSiblingIndex(target);
        }
    }
}
