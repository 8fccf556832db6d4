using System.Collections;
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Sequences;

/// <summary>The floating counter (reached/of the level) that rises from a reached checkpoint and fades out.</summary>
public class CheckpointVisualCount : Engine.Core.Component
{
    public const float RISE_SECONDS = 0.75f;
    public static readonly Vector3 Rise = new(0f, 10f, 0f);

    public WorldText? countText;

    protected override void Start()
    {
        var logic = CheckpointLogic.instance;
        if (countText != null) countText.Text = logic.CountLabel(logic.currentLevelPart);
        StartSequence(RemoveSequence());
    }

    /// <summary>Rises by <see cref="Rise"/> and fades out over <see cref="RISE_SECONDS"/>, then is removed.</summary>
    public IEnumerator RemoveSequence() => _risings.Take();

    private static readonly Color Faded = new(1f, 1f, 1f, 0f);

    // Made once, and run again in every life of a counter taken again from its pool.
    private readonly RoutinePool<Rising> _risings;

    public CheckpointVisualCount() => _risings = new RoutinePool<Rising>(() => new Rising(this));

    private sealed class Rising : Routine
    {
        private readonly CheckpointVisualCount _counter;
        private bool _started;
        private Vector3 _start;
        private float _timer;

        public Rising(CheckpointVisualCount counter) : base(counter) => _counter = counter;

        public override void Begin() => _started = false;

        public override bool MoveNext()
        {
            var counter = _counter;
            if (!_started)
            {
                _started = true;
                (_start, _timer) = (counter.Transform.Position, 0f);
            }
            if (_timer <= RISE_SECONDS)
            {
                float t = _timer / RISE_SECONDS;
                counter.Transform.Position = _start + Rise * Math.Clamp(t, 0f, 1f);
                if (counter.countText != null) counter.countText.Color = Color.Lerp(Color.White, Faded, t);
                _timer += counter.Time.DeltaTime;
                Current = null;
                return true;
            }
            counter.SceneObject.Destroy();
            return false;
        }
    }
}
