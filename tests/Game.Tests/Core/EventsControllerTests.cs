/*
 * Pins down how EventsController keeps and calls listeners: their order, duplicates, removal,
 * changes made during a broadcast, and the one signature an event holds while it has listeners.
 * Its listeners are held statically, so they outlive a test and are reset before and after each
 * one. Most tests register handlers of Listener objects, broadcast, and compare the shared _calls
 * log with the exact sequence expected. A test that broadcasts in stages clears the log between
 * them, so each assertion sees only its own stage.
 */
using Core;

namespace Game.Tests.Core;

public sealed class EventsControllerTests : IDisposable
{
    /// <summary>
    /// Shared by the listeners of one test, so it records the order of calls across them as well as
    /// their arguments.
    /// </summary>
    private readonly List<string> _calls = [];

    /// <summary>
    /// xUnit makes a new instance for each test case, so this clears whatever earlier code left
    /// registered.
    /// </summary>
    public EventsControllerTests() => EventsController.ResetForTests();

    /// <summary>
    /// Keeps this test's handlers from being called by later code that broadcasts the same events.
    /// </summary>
    public void Dispose() => EventsController.ResetForTests();

    /// <summary>A subscriber whose handlers write their name and arguments into the test's call log.</summary>
    public sealed class Listener(string name, List<string> calls)
    {
        public void OnEvent() => calls.Add(name);

        public void OnInt(int value) => calls.Add($"{name}({value})");

        public void OnPair(int first, string second) => calls.Add($"{name}({first},{second})");
    }

    /// <summary>
    /// Each call makes a new object, so two listeners of the same name log alike yet are different
    /// callback targets.
    /// </summary>
    private Listener NewListener(string name) => new(name, _calls);

    [Fact]
    public void Callbacks_are_called_in_the_order_they_were_added_with_the_arguments()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        // b goes in before a, so the expected order can come only from the order of adding, not
        // from names or creation.
        EventsController.AddListener<int>(EventsType.ChangeHeartCount, b.OnInt);
        EventsController.AddListener<int>(EventsType.ChangeHeartCount, a.OnInt);
        EventsController.AddListener<int, string>(EventsType.SetFinishTruck, a.OnPair);

        EventsController.Broadcast(EventsType.ChangeHeartCount, 3);
        EventsController.Broadcast(EventsType.SetFinishTruck, 1, "front");

        Assert.Equal(["b(3)", "a(3)", "a(1,front)"], _calls);
    }

    [Fact]
    public void A_duplicate_is_called_once_per_occurrence_and_one_removal_leaves_one()
    {
        var a = NewListener("a");
        EventsController.AddListener(EventsType.LevelComplete, a.OnEvent);
        EventsController.AddListener(EventsType.LevelComplete, a.OnEvent);

        EventsController.Broadcast(EventsType.LevelComplete);
        Assert.Equal(["a", "a"], _calls);

        _calls.Clear();
        // Naming a.OnEvent again makes a new delegate, which matches by target and method; only
        // one of the two entries goes.
        EventsController.RemoveListener(EventsType.LevelComplete, a.OnEvent);
        EventsController.Broadcast(EventsType.LevelComplete);
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void A_callback_is_its_target_and_method_so_a_separately_made_one_removes_it()
    {
        var a = NewListener("a");
        var otherA = NewListener("a");
        // Two delegates over the same object and method: they compare equal, so second can later
        // remove what first added.
        Action first = a.OnEvent;
        Action second = a.OnEvent;
        EventsController.AddListener(EventsType.UpdateLevelProgress, first);
        EventsController.AddListener(EventsType.UpdateLevelProgress, otherA.OnEvent);

        // Same method, other object: not the same callback.
        EventsController.RemoveListener(EventsType.UpdateLevelProgress, NewListener("a").OnEvent);
        // Both entries must still answer, as the listener just passed for removal was a third
        // object.
        EventsController.Broadcast(EventsType.UpdateLevelProgress);
        Assert.Equal(["a", "a"], _calls);

        _calls.Clear();
        EventsController.RemoveListener(EventsType.UpdateLevelProgress, second);
        EventsController.RemoveListener(EventsType.UpdateLevelProgress, otherA.OnEvent);
        EventsController.Broadcast(EventsType.UpdateLevelProgress);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Removal_takes_the_last_occurrence()
    {
        var a = NewListener("a");
        var b = NewListener("b");
        EventsController.AddListener(EventsType.ChangeSoundsState, a.OnEvent);
        EventsController.AddListener(EventsType.ChangeSoundsState, b.OnEvent);
        EventsController.AddListener(EventsType.ChangeSoundsState, a.OnEvent);

        // The list is a, b, a. Dropping the last a leaves a, b, while dropping the first would
        // leave b, a.
        EventsController.RemoveListener(EventsType.ChangeSoundsState, a.OnEvent);
        EventsController.Broadcast(EventsType.ChangeSoundsState);

        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void Removing_the_last_listener_frees_the_event_for_another_signature()
    {
        var a = NewListener("a");
        EventsController.AddListener<int>(EventsType.ChangeMoneyCount, a.OnInt);
        EventsController.RemoveListener<int>(EventsType.ChangeMoneyCount, a.OnInt);

        // A second removal from the emptied event is as harmless as one from an event nobody listened to.
        EventsController.RemoveListener<int>(EventsType.ChangeMoneyCount, a.OnInt);
        // Accepted only because the emptied event no longer holds the int signature; otherwise
        // this would throw InvalidCastException.
        EventsController.AddListener(EventsType.ChangeMoneyCount, a.OnEvent);
        EventsController.Broadcast(EventsType.ChangeMoneyCount);

        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Removing_a_callback_that_is_not_listed_keeps_the_entry_and_its_signature()
    {
        var a = NewListener("a");
        EventsController.AddListener<int>(EventsType.ChangeMoneyCount, a.OnInt);

        // This listener was never added, so nothing matches and the int entry must stay as it was.
        EventsController.RemoveListener<int>(EventsType.ChangeMoneyCount, NewListener("b").OnInt);

        Assert.Throws<InvalidCastException>(() => EventsController.AddListener(EventsType.ChangeMoneyCount, a.OnEvent));
        EventsController.Broadcast(EventsType.ChangeMoneyCount, 25);
        Assert.Equal(["a(25)"], _calls);
    }

    [Fact]
    public void A_listener_that_unsubscribes_itself_during_a_broadcast_does_not_stop_the_others()
    {
        var other = NewListener("other");
        // Declared before the lambda is assigned, because the lambda refers to the variable to
        // remove itself.
        Action? leaver = null;
        leaver = () =>
        {
            _calls.Add("leaver");
            EventsController.RemoveListener(EventsType.LevelComplete, leaver!);
        };
        EventsController.AddListener(EventsType.LevelComplete, leaver);
        EventsController.AddListener(EventsType.LevelComplete, other.OnEvent);

        // The first broadcast still reaches other after leaver has gone; the second reaches other
        // alone.
        EventsController.Broadcast(EventsType.LevelComplete);
        EventsController.Broadcast(EventsType.LevelComplete);

        Assert.Equal(["leaver", "other", "other"], _calls);
    }

    [Fact]
    public void A_listener_added_during_a_broadcast_is_called_from_the_next_one_on()
    {
        var late = NewListener("late");
        var adder = () =>
        {
            _calls.Add("adder");
            EventsController.AddListener(EventsType.ActivateCarArrow, late.OnEvent);
        };
        EventsController.AddListener(EventsType.ActivateCarArrow, adder);

        EventsController.Broadcast(EventsType.ActivateCarArrow);
        Assert.Equal(["adder"], _calls);

        _calls.Clear();
        // adder adds late again here, but that second entry waits for the next broadcast, so late
        // is logged once.
        EventsController.Broadcast(EventsType.ActivateCarArrow);
        Assert.Equal(["adder", "late"], _calls);
    }

    [Fact]
    public void Listeners_that_come_and_go_between_broadcasts_cost_nothing_once_there_is_room_and_a_broadcast_keeps_its_own()
    {
        // The delegates are made once and kept, since making them inside the measured loop would
        // itself allocate.
        var cops = Enumerable.Range(0, 6).Select(i => (Action)NewListener($"cop{i}").OnEvent).ToArray();
        // A warm-up round: it lets the controller grow its storage before measuring starts.
        foreach (var cop in cops) EventsController.AddListener(EventsType.ChangeTargetForCops, cop);
        foreach (var cop in cops) EventsController.RemoveListener(EventsType.ChangeTargetForCops, cop);

        // Room for the 20 * 6 = 120 entries logged below, so the log does not grow while
        // allocations are counted.
        _calls.Capacity = 200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int life = 0; life < 20; life++)
        {
            foreach (var cop in cops) EventsController.AddListener(EventsType.ChangeTargetForCops, cop);
            EventsController.Broadcast(EventsType.ChangeTargetForCops);
            // Removes in the reverse of the order added, whereas the warm-up removed from the
            // front.
            for (int i = cops.Length - 1; i >= 0; i--) EventsController.RemoveListener(EventsType.ChangeTargetForCops, cops[i]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(120, _calls.Count);

        // A cop that leaves and one that comes while a broadcast runs: that broadcast calls those present at its start.
        _calls.Clear();
        var late = NewListener("late");
        Action leaver = null!;
        // Changes the list from inside a broadcast: it removes cops[0], which is still waiting its
        // turn, and adds late.
        leaver = () =>
        {
            _calls.Add("leaver");
            EventsController.RemoveListener(EventsType.ChangeTargetForCops, cops[0]);
            EventsController.AddListener(EventsType.ChangeTargetForCops, late.OnEvent);
        };
        EventsController.AddListener(EventsType.ChangeTargetForCops, leaver);
        EventsController.AddListener(EventsType.ChangeTargetForCops, cops[0]);
        EventsController.Broadcast(EventsType.ChangeTargetForCops);
        // cop0 is called although already removed, and late is not, as both changes count only
        // from the next broadcast.
        Assert.Equal(["leaver", "cop0"], _calls);
        _calls.Clear();
        // Without this, leaver would run again and log itself before late.
        EventsController.RemoveListener(EventsType.ChangeTargetForCops, leaver);
        EventsController.Broadcast(EventsType.ChangeTargetForCops);
        Assert.Equal(["late"], _calls);
    }

    /// <summary>
    /// Taken from the enum itself, so a newly added event is covered without editing the test.
    /// </summary>
    public static TheoryData<EventsType> EveryEvent => new(Enum.GetValues<EventsType>());

    [Theory]
    [MemberData(nameof(EveryEvent))]
    public void Without_an_entry_broadcasts_and_removals_do_nothing(EventsType eventName)
    {
        var a = NewListener("a");

        // One broadcast and one removal per signature, none of which may throw or fix a signature
        // for the event.
        EventsController.Broadcast(eventName);
        EventsController.Broadcast(eventName, 1);
        EventsController.Broadcast(eventName, 1, "x");
        EventsController.RemoveListener(eventName, a.OnEvent);
        EventsController.RemoveListener<int>(eventName, a.OnInt);
        EventsController.RemoveListener<int, string>(eventName, a.OnPair);

        // Nothing was left behind: the first listener still chooses the signature.
        EventsController.AddListener<int, string>(eventName, a.OnPair);
        EventsController.Broadcast(eventName, 2, "y");
        Assert.Equal(["a(2,y)"], _calls);
    }

    /// <summary>
    /// Each operation disagrees with the int listener the test registers first. The text names the
    /// case in a failure message. The lambdas that ignore their argument adapt OnEvent to another
    /// type, and 1L makes the broadcast a long one, which must not pass as int.
    /// </summary>
    public static TheoryData<string, Action<Listener>> MismatchedOperations => new()
    {
        { "add, no argument", l => EventsController.AddListener(EventsType.ChangeHeartCount, l.OnEvent) },
        { "add, two arguments", l => EventsController.AddListener<int, string>(EventsType.ChangeHeartCount, l.OnPair) },
        { "add, other argument type", l => EventsController.AddListener<string>(EventsType.ChangeHeartCount, _ => l.OnEvent()) },
        { "remove, no argument", l => EventsController.RemoveListener(EventsType.ChangeHeartCount, l.OnEvent) },
        { "remove, two arguments", l => EventsController.RemoveListener<int, string>(EventsType.ChangeHeartCount, l.OnPair) },
        { "remove, other argument type", l => EventsController.RemoveListener<long>(EventsType.ChangeHeartCount, _ => l.OnEvent()) },
        { "broadcast, no argument", _ => EventsController.Broadcast(EventsType.ChangeHeartCount) },
        { "broadcast, two arguments", _ => EventsController.Broadcast(EventsType.ChangeHeartCount, 1, "x") },
        { "broadcast, other argument type", _ => EventsController.Broadcast(EventsType.ChangeHeartCount, 1L) },
    };

    [Theory]
    [MemberData(nameof(MismatchedOperations))]
    public void Another_signature_fails_with_invalid_cast_calls_nothing_and_leaves_the_list(
        string operation, Action<Listener> mismatched)
    {
        var a = NewListener("a");
        EventsController.AddListener<int>(EventsType.ChangeHeartCount, a.OnInt);

        Assert.Throws<InvalidCastException>(() => mismatched(a));
        // Checked before the valid broadcast, so a handler called by the mismatched operation
        // cannot hide among later calls.
        Assert.True(_calls.Count == 0, operation);

        // Shows the failed operation neither removed the int listener nor added another.
        EventsController.Broadcast(EventsType.ChangeHeartCount, 2);
        Assert.Equal(["a(2)"], _calls);
    }

    [Fact]
    public void A_listener_may_take_a_wider_argument_type_than_it_is_registered_under()
    {
        Action<object> wide = value => _calls.Add($"wide({value})");
        // Contravariance lets an Action<object> stand as an Action<string>, but the object keeps
        // its own type. A signature check by exact delegate type would refuse it; a cast accepts
        // it.
        EventsController.AddListener<string>(EventsType.SetCheckpoint, wide);

        EventsController.Broadcast(EventsType.SetCheckpoint, "cp1");

        Assert.Equal(["wide(cp1)"], _calls);
    }

    [Fact]
    public void A_null_callback_is_refused_and_leaves_no_entry()
    {
        Assert.Throws<ArgumentNullException>(() => EventsController.AddListener(EventsType.MinusCoin, null!));

        var a = NewListener("a");
        // Had the refused call left an entry without arguments, adding an int listener here would
        // throw InvalidCastException.
        EventsController.AddListener<int>(EventsType.MinusCoin, a.OnInt);
        EventsController.Broadcast(EventsType.MinusCoin, 1);
        Assert.Equal(["a(1)"], _calls);
    }
}
