/*
 * Start writes the level's progress into the label once, then a sequence lifts and fades it frame
 * by frame and finally destroys the object.
 */
using System.Collections;
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

/// <summary>The floating counter (reached/of the level) that rises from a reached checkpoint and fades out.</summary>
public class CheckpointVisualCount : Engine.Core.Component
{
    public const float RISE_SECONDS = 0.75f;
    public static readonly Vector3 Rise = new(0f, 10f, 0f);

    public WorldText? countText;

    protected override void Start()
    {
        var logic = CheckpointLogic.instance;
        // SpawnNewPoint raises currentLevelPart before it spawns this counter, so the third of
        // five checkpoints reads 3/5.
        if (countText != null) countText.Text = $"{logic.currentLevelPart}/{logic.levelSize}";
        StartSequence(RemoveSequence());
    }

    public IEnumerator RemoveSequence()
    {
        var start = Transform.Position;
        var faded = new Color(1f, 1f, 1f, 0f);
        float timer = 0f;
        while (timer <= RISE_SECONDS)
        {
            // At 0.375 seconds t is 0.5: the counter is 5 units up and half transparent.
            float t = timer / RISE_SECONDS;
            Transform.Position = start + Rise * Math.Clamp(t, 0f, 1f);
            if (countText != null) countText.Color = Color.Lerp(Color.White, faded, t);
            timer += Time.DeltaTime;
            yield return null;
        }
        SceneObject.Destroy();
    }
}
