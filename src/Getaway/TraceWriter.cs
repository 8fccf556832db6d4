using System.Text.Json.Nodes;
using Engine.Core;

namespace Getaway;

/// <summary>
/// The --trace file: a JSON line with <c>frame</c>, <c>seconds</c>, <c>scene</c> and (in a level) the
/// report's <c>game</c> each time the run passes a whole second, and one more at the end unless the last
/// frame already had its line. Each win and loss of a level gets a line of its own in the frame it is
/// noted, with <c>event</c> ("levelWon" or "levelLost"), <c>levelNumber</c> and <c>levelType</c>.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    // Frame times summed in floating point land a hair below a whole second.
    private const double Tolerance = 1e-9;

    private readonly TextWriter _writer;
    private long _nextSecond = 1;
    private long _lastFrameWritten = -1;
    private bool _failed;
    private int _outcomesWritten;

    public TraceWriter(TextWriter writer) => _writer = writer;

    public void AfterFrame(Runtime runtime, long frame, double seconds)
    {
        WriteOutcomes(runtime, frame, seconds);
        if (seconds + Tolerance < _nextSecond) return;
        Write(runtime, frame, seconds);
        _nextSecond = (long)Math.Floor(seconds + Tolerance) + 1;
    }

    public void Finish(Runtime runtime, long frame, double seconds)
    {
        if (frame != _lastFrameWritten) Write(runtime, frame, seconds);
        if (!_failed) Guard(runtime, _writer.Flush);
    }

    public void Dispose() => _writer.Dispose();

    private void WriteOutcomes(Runtime runtime, long frame, double seconds)
    {
        if (runtime.FindService<LevelTally>() is not LevelTally tally) return;
        var outcomes = tally.Outcomes;
        for (; _outcomesWritten < outcomes.Count; _outcomesWritten++)
        {
            var outcome = outcomes[_outcomesWritten];
            var line = new JsonObject
            {
                ["frame"] = frame,
                ["seconds"] = Math.Round(seconds, 3),
                ["scene"] = runtime.Scenes.ActiveScene.Name,
                ["event"] = outcome.Won ? "levelWon" : "levelLost",
                ["levelNumber"] = outcome.LevelNumber,
                ["levelType"] = outcome.LevelType.ToString(),
            };
            if (GameReport.Describe(runtime) is JsonObject game) line["game"] = game;
            if (!_failed) Guard(runtime, () => _writer.WriteLine(line.ToJsonString()));
        }
    }

    private void Write(Runtime runtime, long frame, double seconds)
    {
        var line = new JsonObject
        {
            ["frame"] = frame,
            ["seconds"] = Math.Round(seconds, 3),
            ["scene"] = runtime.Scenes.ActiveScene.Name,
            // In the window the network can come and go during a run.
            ["network"] = runtime.Network.IsReachable ? "online" : "offline",
        };
        if (GameReport.Describe(runtime) is JsonObject game) line["game"] = game;
        if (MenuReport.Describe(runtime) is JsonObject menu) line["menu"] = menu;
        if (AdsReport.Describe(runtime) is JsonObject ads) line["ads"] = ads;
        _lastFrameWritten = frame;
        if (!_failed) Guard(runtime, () => _writer.WriteLine(line.ToJsonString()));
    }

    /// <summary>A trace that cannot be written (a full disk) stops with one error; the run goes on.</summary>
    private void Guard(Runtime runtime, Action write)
    {
        try
        {
            write();
        }
        catch (IOException e)
        {
            _failed = true;
            runtime.Logger.Error($"The trace stopped: {e.Message}");
        }
    }
}
