/*
 * Tests the row of markers and badges that shows how far the player is through a checkpoint level.
 * Typically a test starts a level, calls ActivateLevelSize to lay out the row for a number of
 * parts, lets the pop-in finish and then reports checkpoints, either by broadcasting
 * UpdateLevelProgress or through CheckpointLogic. The outcome is read from the filler sizes, the
 * partCompleted flags and currentState. The row is reached through a static instance, so it is
 * used only after StartLevel.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Interface;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Interface;

/// <summary>The progress row of a checkpoint level, in the gameplay scene's own display.</summary>
public sealed class LevelProgressTests : IDisposable
{
    private readonly GameRun _run = new(seed: 4);

    private TestRuntime _t => _run.T;

    public void Dispose() => _run.Dispose();

    private DefaultLevelProgressUI Progress => DefaultLevelProgressUI.instance;

    /// <summary>
    /// The fill of a marker is the size of its filler: zero is empty and 27 by 27 is a finished
    /// part.
    /// </summary>
    private static Vector2 FillOf(LevelProgressPartUI part) => part.filler!.RectTransform.SizeDelta;

    [Theory]
    [InlineData(0, -250)]
    [InlineData(1, -250)]
    [InlineData(2, -250)]
    [InlineData(3, -200)]
    [InlineData(4, -150)]
    [InlineData(5, -100)]
    [InlineData(6, -50)]
    public void The_row_shows_one_marker_per_part_spaced_by_the_part_count_and_pops_its_badges_and_markers_in(int parts, float spacing)
    {
        _run.StartLevel(1);
        Progress.ActivateLevelSize(parts);
        // The wait grows with the row, as its items pop in one after another: six parts give 0.15
        // * 7 + 0.7 = 1.75 seconds.
        _t.Host.RunSeconds(0.15 * (parts + 1) + 0.7);

        // The expected spacing is -250 for up to two parts and grows by 50 for each further one,
        // so 3 gives -200 and 6 gives -50.
        Assert.Equal(spacing, Progress.layoutGroup!.Spacing);
        Assert.True(Progress.layoutGroup.Enabled);
        var markers = Progress.levelProgressObj;
        Assert.Equal(Enumerable.Range(0, markers.Length).Select(i => i < parts), markers.Select(m => m!.SceneObject.ActiveSelf));
        foreach (var shown in markers.Take(parts).Select(m => m!.Transform).Append(Progress.currentLevel!.Transform).Append(Progress.nextLevel!.Transform))
        {
            Assert.InRange(shown.LocalScale.X, 1f, 1.02f);
        }
    }

    [Fact]
    public void The_badges_show_this_level_and_the_next()
    {
        _run.StartLevel(7);
        Assert.Equal("7", Progress.currentLevel!.text!.Value);
        Assert.Equal(8, Progress.nextLevel!.nextLevel);
        Assert.Equal("8", Progress.nextLevel.text!.Value);
    }

    [Fact]
    public void A_checkpoint_fills_the_finished_marker_past_its_size_and_settles_it_while_the_next_becomes_current()
    {
        _run.StartLevel(1);
        Progress.ActivateLevelSize(3);
        _t.Host.RunSeconds(1.5);
        var markers = Progress.levelProgressObj;

        EventsController.Broadcast(EventsType.UpdateLevelProgress);
        // The overshoot is gone once the fill settles, so the peak is gathered frame by frame.
        float largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            _t.Frame();
            largest = MathF.Max(largest, FillOf(markers[0]!).X);
        }

        // The peak is one and a half times the settled size: 27 * 1.5 = 40.5.
        Assert.Equal(40.5f, largest, 0.01f);
        Assert.Equal(new Vector2(27f), FillOf(markers[0]!));
        Assert.True(markers[0]!.partCompleted);
        Assert.False(markers[1]!.partCompleted);
        // The second marker is now the current one, yet its size for that state is authored as
        // zero, so nothing shows.
        Assert.Equal(Vector2.Zero, FillOf(markers[1]!));
        Assert.Equal(1, Progress.currentState);
        var display = GameReport.Describe(_t.Runtime)!["display"]!;
        Assert.Equal(1, (int)display["progress"]!["part"]!);
        Assert.Equal(3, (int)display["progress"]!["of"]!);
    }

    [Fact]
    public void Two_quick_checkpoints_each_advance_the_row_by_one_part()
    {
        _run.StartLevel(1);
        Progress.ActivateLevelSize(4);
        _t.Host.RunSeconds(1.5);

        EventsController.Broadcast(EventsType.UpdateLevelProgress);
        _t.Host.RunSeconds(0.1);
        // Only 0.1 second after the first update, so this one must take marker 1 and not fill
        // marker 0 again.
        EventsController.Broadcast(EventsType.UpdateLevelProgress);
        _t.Host.RunSeconds(1);

        var markers = Progress.levelProgressObj;
        Assert.Equal(new[] { true, true, false, false }, markers.Take(4).Select(m => m!.partCompleted));
        Assert.Equal(new Vector2(27f), FillOf(markers[1]!));
        Assert.Equal(2, Progress.currentState);
    }

    [Fact]
    public void Updates_past_the_last_marker_fill_what_there_is_and_are_otherwise_ignored()
    {
        _run.StartLevel(1);
        Progress.ActivateLevelSize(6);
        _t.Host.RunSeconds(2);
        int markers = Progress.levelProgressObj.Length;

        for (int checkpoint = 0; checkpoint < markers + 2; checkpoint++)
        {
            EventsController.Broadcast(EventsType.UpdateLevelProgress);
            _t.Host.RunSeconds(0.2);
        }
        _t.Host.RunSeconds(1);

        // currentState counts on past the end and is not capped, so code that indexes the markers
        // with it has to check the range.
        Assert.Equal(markers + 2, Progress.currentState);
        Assert.All(Progress.levelProgressObj, m => Assert.True(m!.partCompleted));
        Assert.Equal(new Vector2(27f), FillOf(Progress.levelProgressObj[5]!));
        Assert.False(_t.Logger.Contains(LogLevel.Error, ""));
    }

    /// <summary>Each shown marker as the row draws it: "done" for a full dot, "now" for the current part's dot, "." for none.</summary>
    private string Row() => string.Join(" ", Progress.levelProgressObj.Select(m => m!).Where(m => m.SceneObject.ActiveSelf).Select(m =>
        FillOf(m) == m.completeLevelSize ? "done" : FillOf(m) == m.currentLevelSize ? "now" : FillOf(m) == Vector2.Zero ? "." : FillOf(m).ToString()));

    // The current part's dot is made visible (12 units; authored as none), so that the current marker shows.
    // After each checkpoint reached, through the checkpoint chain, the row is read once its animations are over.
    [Theory]
    [InlineData(3, new[] { "now . .", "done now .", "done done now", "done done done" })]
    [InlineData(5, new[] { "now . . . .", "done now . . .", "done done now . .", "done done done now .", "done done done done now", "done done done done done" })]
    public void Each_checkpoint_reached_fills_its_own_marker_and_marks_the_next_as_current(int parts, string[] rows)
    {
        _run.StartLevel(1);
        // Set before ActivateLevelSize, as the first marker has to show as current before any
        // checkpoint is reached.
        foreach (var marker in Progress.levelProgressObj) marker!.currentLevelSize = new Vector2(12f);
        Progress.ActivateLevelSize(parts);
        // The checkpoint chain keeps its own part count, which has to agree with the row's.
        CheckpointLogic.instance.levelSize = parts;
        _t.Host.RunSeconds(1.5);

        // The untouched row is the first entry, so 3 parts give 4 rows.
        var seen = new List<string> { Row() };
        for (int reached = 1; reached <= parts; reached++)
        {
            CheckpointLogic.instance.SpawnNewPoint(afterPlayerPickup: true);
            _t.Host.RunSeconds(1);
            seen.Add(Row());
            Assert.Equal(reached, Progress.currentState);
        }
        Assert.Equal(rows, seen);
    }
}
