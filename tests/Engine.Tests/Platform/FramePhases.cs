using System.Collections;
using Engine.Core;

namespace Engine.Tests.Platform;

/// <summary>Where in the frame something happened: which frame, and which of its steps had run by then.</summary>
public readonly record struct FrameMoment(long Frame, bool UpdateRan, bool SequencesRan, bool LateUpdateRan);

/// <summary>Notes the frame of its last per-frame call, sequence resume and after-update call.</summary>
public sealed class FramePhases : Component
{
    private long _updatedIn = -1;
    private long _sequenceIn = -1;
    private long _lateUpdatedIn = -1;

    /// <summary>In the main-thread step: after the per-frame calls and sequences, before the after-update calls.</summary>
    public static FrameMoment MainThreadStep(long frame) => new(frame, UpdateRan: true, SequencesRan: true, LateUpdateRan: false);

    public FrameMoment Now() => new(Time.FrameCount, _updatedIn == Time.FrameCount, _sequenceIn == Time.FrameCount, _lateUpdatedIn == Time.FrameCount);

    protected override void Start() => StartSequence(EveryFrame());

    protected override void Update() => _updatedIn = Time.FrameCount;

    protected override void LateUpdate() => _lateUpdatedIn = Time.FrameCount;

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            _sequenceIn = Time.FrameCount;
            yield return null;
        }
    }
}
