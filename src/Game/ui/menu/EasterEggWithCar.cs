using Engine.Core;

/// <summary>Marks the main panel's tappable car; the behaviour is <see cref="CarInMainSceneSound"/>'s.</summary>
public class EasterEggWithCar : Component
{
}
