using Engine.Core;
using Engine.Interface;

namespace Engine.Desktop;

/// <summary>
/// The CPU side of drawing one frame in the window, without a GPU: the scene's draw list, the interface's
/// draw list and the lines of its texts (which the interface drawer keeps from frame to frame). The frame
/// benchmark and the allocation tests run it headless.
/// </summary>
public sealed class DrawPreparation
{
    private static readonly IReadOnlyList<DrawItem> NoItems = Array.Empty<DrawItem>();

    public SceneDrawList Scene { get; } = new();

    /// <summary>The interface's items of the last preparation, bottom first.</summary>
    public IReadOnlyList<DrawItem> InterfaceItems { get; private set; } = NoItems;

    /// <summary>Width over height of the picture prepared for; the game's portrait window by default.</summary>
    public float Aspect { get; set; } = DesktopOptions.DefaultWidth / (float)DesktopOptions.DefaultHeight;

    public int MeshCount => Scene.OpaqueMeshCount + Scene.TransparentMeshCount;

    public void Prepare(Runtime runtime)
    {
        Scene.Prepare(runtime, Aspect);
        InterfaceItems = runtime.FindService<InterfaceSystem>()?.DrawList() ?? NoItems;
        for (int i = 0; i < InterfaceItems.Count; i++)
        {
            if (InterfaceItems[i].Graphic is Text text) text.LinesFor(InterfaceItems[i].LocalRect.Width);
        }
    }
}
