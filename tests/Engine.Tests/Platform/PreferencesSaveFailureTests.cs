/*
 * Drives a Preferences store through failing saves with a clock that moves only when told to, so
 * minutes of retries run at once. The store writes through a delegate that notes the time of each
 * attempt and throws while _diskFull is set; clearing that flag is how a test repairs the disk.
 * RunFrames plays the part of the frame loop, and the tests compare the noted times, the failure
 * count and the log. The last test uses a real runtime and a real obstacle instead.
 */
using Engine.Core;
using Engine.Platform;
using Testing;

namespace Engine.Tests.Platform;

/// <summary>A save that keeps failing: retried with a growing wait, logged rarely, counted, and written once the disk works again.</summary>
public sealed class PreferencesSaveFailureTests : IDisposable
{
    /// <summary>
    /// Whole ticks round this down to 166666, so 60 frames fall just short of a second and a retry
    /// comes up to a frame late. The tests therefore round the times they compare.
    /// </summary>
    private static readonly TimeSpan Frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private readonly TempFolder _dir = new();
    private readonly TestRuntime _log = new();
    private readonly SteppedClock _clock = new();
    private readonly List<double> _attempts = new();
    private bool _diskFull = true;

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The attempt is noted before the throw, so _attempts counts failures and successes alike.
    /// </summary>
    private Preferences Store() => new(_dir.File("preferences.json"), _clock, (path, bytes) =>
    {
        _attempts.Add(Math.Round((_clock.GetUtcNow() - Start).TotalSeconds, 2));
        if (_diskFull) throw new IOException("No space left on device");
        DataFolder.WriteAtomically(path, bytes);
    });

    /// <summary>
    /// Attempt times are measured from here, which relies on a new SteppedClock starting at the
    /// same instant as _clock.
    /// </summary>
    private DateTimeOffset Start { get; } = new SteppedClock().GetUtcNow();

    /// <summary>Runs <paramref name="seconds"/> of frames, each changing a value and saving, as the frame loop does.</summary>
    private void RunFrames(Preferences store, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            store.SetInt("Coins", i);
            store.Save();
            _clock.Advance(Frame);
        }
    }

    [Fact]
    public void Retries_wait_from_one_second_doubling_to_a_minute_and_errors_come_at_most_once_a_minute()
    {
        var store = Store();
        RunFrames(store, 10 * 60);

        // The gaps are 1, 2, 4, 8, 16 and 32 seconds; the next would be 64 but is held at 60, so
        // 63 is followed by 123.
        Assert.Equal(new[] { 0, 1, 3, 7, 15, 31, 63, 123, 183, 243 }, _attempts.Take(10).Select(t => (int)Math.Round(t)));
        Assert.All(_attempts.Zip(_attempts.Skip(1)).Skip(6), pair => Assert.Equal(60, pair.Second - pair.First, 1));
        Assert.Equal(_attempts.Count, store.SaveFailures);
        var errors = _log.Logger.Captured.Where(e => e.Level == LogLevel.Error).ToList();
        // Ten minutes of failing saves: the first failure, then one line a minute at most.
        Assert.InRange(errors.Count, 2, 11);
        Assert.Contains("could not be written", errors[0].Message);
        Assert.Contains("No space left on device", errors[0].Message);
        Assert.Contains($"{store.SaveFailures} failed saves in a row", errors[^1].Message);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Once_the_disk_works_again_the_next_try_writes_everything_and_says_so()
    {
        var store = Store();
        RunFrames(store, 100);
        int failed = store.SaveFailures;
        _diskFull = false;
        // The first run failed at 0, 1, 3, 7, 15, 31 and 63 seconds, so the next try is due near
        // 123. This run lasts until 161 and passes it.
        RunFrames(store, 61);

        Assert.False(store.IsDirty);
        // A success leaves the failure total as it is.
        Assert.Equal(failed, store.SaveFailures);
        Assert.True(_log.Logger.Contains(LogLevel.Info, $"again, after {failed} failed saves"));
        Assert.Contains("\"Coins\":", File.ReadAllText(_dir.File("preferences.json")));
        // Back to a save per changed frame, without waiting.
        int attempts = _attempts.Count;
        RunFrames(store, 1);
        Assert.Equal(attempts + 60, _attempts.Count);
    }

    [Fact]
    public void Quitting_tries_at_once_even_while_waiting_for_the_next_try()
    {
        var store = Store();
        RunFrames(store, 2);
        int attempts = _attempts.Count;
        _diskFull = false;
        store.SetInt("Coins", -1);
        // Two seconds in, tries were made at 0 and 1 and the next is due at 3, so a plain save
        // does nothing yet.
        store.Save();
        Assert.Equal(attempts, _attempts.Count);
        store.Save(evenWhileWaiting: true);
        Assert.False(store.IsDirty);
        Assert.Contains("\"Coins\":-1", File.ReadAllText(_dir.File("preferences.json")));
    }

    [Fact]
    public void A_folder_made_where_the_file_goes_is_moved_aside_and_the_next_frame_writes()
    {
        using var t = new TestRuntime(dataFolder: _dir.Path);
        var path = _dir.File("preferences.json");
        // The folder appears after the store has opened, so the save has to deal with it: the
        // first frame fails and moves it aside, the second writes.
        Directory.CreateDirectory(path);
        t.Runtime.Preferences.SetInt("A", 1);
        t.Frame(2);

        Assert.Equal(1, t.Runtime.Preferences.SaveFailures);
        Assert.Contains("\"A\":1", File.ReadAllText(path));
        Assert.Single(Directory.GetDirectories(_dir.Path, "preferences.json.damaged-*"));
        // The search includes the folder set aside, so the failed write may not leave a temporary
        // file there either.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp", SearchOption.AllDirectories));
    }
}
