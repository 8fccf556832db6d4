namespace Engine.Input;

/// <summary>
/// Scripted or recorded play as a host runs it, frame by frame: a session may choose each frame's time, and
/// hears of what the host alone sees (the application's focus and pause). Both hosts call it the same way.
/// </summary>
public interface IInputSession
{
    /// <summary>Before frame <paramref name="frame"/> (from 1) runs; answers the unscaled frame time to run it with.</summary>
    double BeginFrame(long frame, double measuredSeconds);

    /// <summary>After the frame ran; the runtime's input still holds what the frame sampled.</summary>
    void EndFrame(long frame);

    /// <summary>The host is about to tell the game that the application gained or lost focus.</summary>
    void FocusChanged(bool focused)
    {
    }

    /// <summary>The host is about to tell the game that the application was paused (minimised) or resumed.</summary>
    void PauseChanged(bool paused)
    {
    }
}
