using Engine.Core;

/// <summary>The first scene of a run until the preloader exists: an empty stage with one named root.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene) => scene.CreateObject("Boot");
}
