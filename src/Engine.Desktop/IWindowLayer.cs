namespace Engine.Desktop;

/// <summary>
/// A part of the window backend that takes its turn every frame after the 3D scene is drawn: the interface
/// drawer, the sound card feeder. Layers run in the order they were added.
/// </summary>
public interface IWindowLayer : IDisposable
{
    /// <summary>Once, after the window opened and before the first frame (GPU and audio objects may be made here).</summary>
    void Open();

    /// <summary>Each frame, before the frame's drawing starts: CPU work that needs no GPU (gathering what to draw).</summary>
    void Prepare()
    {
    }

    /// <summary>Each frame, inside the frame's drawing, after the 3D scene; sizes are the window's in pixels.</summary>
    void Frame(int screenWidth, int screenHeight);
}
