/*
 * Gives tests a complete engine without a window: the constructor wires input and log into a
 * runtime, loads a scene and puts a headless host on top. Tests then build objects with Create and
 * advance time through Frame or Host.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Testing;

/// <summary>A runtime with a scripted input, a stepped clock, captured log and an empty loaded scene, stepped at 1/60 s.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(int seed = 1, string? dataFolder = null, string? resourcesRoot = null)
    {
        Input = new ScriptedInput();
        Logger = new Logger { WriteToConsole = false };
        // Capture starts before the runtime exists, so messages logged during its construction are
        // kept too.
        Logger.StartCapture();
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Input = Input, Logger = Logger, DataFolder = dataFolder, ResourcesRoot = resourcesRoot });
        Runtime.Scenes.Register("Test", _ => { });
        Runtime.Scenes.LoadNow("Test");
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public Logger Logger { get; }

    public SceneObject Create(string name, Transform? parent = null) => SceneObject.Create(Runtime, name, parent);

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Dispose() => Runtime.Dispose();
}
