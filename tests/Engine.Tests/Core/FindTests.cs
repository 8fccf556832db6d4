/*
 * Tests the runtime's lookups by type, tag and name, and the main camera, against the order of the
 * scene hierarchy, and checks that repeated lookups allocate nothing. A seeded random test changes
 * the scenes step by step and compares the lookups with a plain walk after each step; fixed
 * hierarchies pin down the order itself. The allocation tests run their lookups once before
 * measuring, so first-use costs stay out of the count. xUnit builds a new instance for each test
 * case, so no case sees another's runtime.
 */
using Engine.Core;
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Core;

public sealed class FindTests : IDisposable
{
    private readonly TestRuntime _t = new();

    /// <summary>
    /// "Next" builds nothing, so after loading it only objects kept across loads can be found.
    /// </summary>
    public FindTests() => _t.Runtime.Scenes.Register("Next", _ => { });

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The types overlap on purpose: a Special answers to both Plain and IMarked, an Other to
    /// IMarked but not to Plain. Lookups by base class, by interface and by exact type thus give
    /// different answers over the same objects.
    /// </summary>
    private interface IMarked
    {
    }

    private class Plain : Component
    {
    }

    private sealed class Special : Plain, IMarked
    {
    }

    private sealed class Other : Component, IMarked
    {
    }

    /// <summary>What the lookups must answer, found the slow way: walking every loaded scene in hierarchy order.</summary>
    private static List<T> Walked<T>(Runtime runtime) where T : class =>
        runtime.Scenes.LoadedScenes.SelectMany(s => s.AllObjects()).Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>()).ToList();

    private static List<SceneObject> WalkedTagged(Runtime runtime, string tag) =>
        runtime.Scenes.LoadedScenes.SelectMany(s => s.AllObjects()).Where(o => o.ActiveInHierarchy && o.Tag == tag).ToList();

    /// <summary>
    /// Compares order as well as content, because SequenceEqual goes pair by pair. The step text
    /// names the last change in the messages of the list checks, which together with the seed leads
    /// back to the failing step.
    /// </summary>
    private void AssertLookupsMatchTheWalk(string step)
    {
        var r = _t.Runtime;
        Assert.True(Walked<Plain>(r).SequenceEqual(r.FindAll<Plain>()), $"FindAll<Plain> after {step}");
        Assert.True(Walked<IMarked>(r).SequenceEqual(r.FindAll<IMarked>()), $"FindAll<IMarked> after {step}");
        // With no match FirstOrDefault gives null, so Find must answer null as well.
        Assert.Same(Walked<Plain>(r).FirstOrDefault(), r.Find<Plain>());
        Assert.Same(Walked<IMarked>(r).FirstOrDefault(), r.Find<IMarked>());
        Assert.Same(Walked<Other>(r).FirstOrDefault(), r.Find<Other>());
        foreach (var tag in new[] { "Red", "Blue", SceneObject.Untagged })
        {
            Assert.True(WalkedTagged(r, tag).SequenceEqual(r.FindObjectsWithTag(tag)), $"FindObjectsWithTag({tag}) after {step}");
        }
        // Created names repeat every seven steps, so several objects can be called o3; the first
        // active one in hierarchy order has to win.
        var named = r.Scenes.LoadedScenes.SelectMany(s => s.AllObjects()).FirstOrDefault(o => o.ActiveInHierarchy && o.Name == "o3");
        Assert.Same(named, r.FindObject("o3"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Lookups_answer_what_a_walk_of_the_scenes_finds_through_every_kind_of_change(int seed)
    {
        // The seed fixes the whole sequence of changes, so a failure can be repeated. Adding or
        // removing one draw changes every step after it.
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        SceneObject Pick() => objects[random.Next(objects.Count)];
        for (int step = 0; step < 400; step++)
        {
            // A step can destroy more than the object it picked, as a scene load does, so the list
            // is cleared of destroyed objects before the next pick.
            objects.RemoveAll(o => o.IsDestroyed);
            // With fewer than four objects the step always creates one, so Pick never draws from
            // an empty list. Otherwise 0 to 9 have cases of their own and 10 falls to the default.
            int kind = objects.Count < 4 ? 0 : random.Next(11);
            string what;
            switch (kind)
            {
                case 0:
                    var parent = objects.Count > 0 && random.Next(2) == 0 ? Pick().Transform : null;
                    objects.Add(_t.Create($"o{step % 7}", parent));
                    what = "create";
                    break;
                case 1:
                    var target = Pick();
                    switch (random.Next(3))
                    {
                        case 0: target.AddComponent<Plain>(); break;
                        case 1: target.AddComponent<Special>(); break;
                        default: target.AddComponent<Other>(); break;
                    }
                    what = "add component";
                    break;
                case 2:
                    var obj = Pick();
                    obj.SetActive(!obj.ActiveSelf);
                    what = "activate or deactivate";
                    break;
                case 3:
                    var child = Pick();
                    // One time in three the object becomes a root. The picked parent may also be
                    // the object itself or one below it; whatever SetParent makes of that, the
                    // lookups must still agree with the walk.
                    var newParent = random.Next(3) == 0 ? null : Pick().Transform;
                    child.Transform.SetParent(newParent);
                    what = "reparent";
                    break;
                case 4:
                    // The index runs from 0 to 3 whatever the number of siblings, so it can lie
                    // past the last one.
                    Pick().Transform.SetSiblingIndex(random.Next(4));
                    what = "sibling order";
                    break;
                case 5:
                    Pick().Tag = random.Next(3) switch { 0 => "Red", 1 => "Blue", _ => SceneObject.Untagged };
                    what = "tag";
                    break;
                case 6:
                    _t.Runtime.DestroyImmediate(Pick());
                    what = "destroy now";
                    break;
                case 7:
                    var holder = Pick();
                    // An object without components leaves this step with no change, and the
                    // comparison still runs.
                    if (holder.Components.Count > 0) _t.Runtime.DestroyImmediate(holder.Components[random.Next(holder.Components.Count)]);
                    what = "destroy a component";
                    break;
                case 8:
                    Pick().Destroy();
                    // Destroy takes effect at the end of the frame, so a frame has to pass before
                    // the comparison can see it.
                    _t.Frame();
                    what = "destroy at the end of the frame";
                    break;
                case 9:
                    // Kept objects outlive later loads, so the walk then covers them together with
                    // whatever is created afterwards.
                    Pick().KeepAcrossLoads();
                    what = "keep across loads";
                    break;
                default:
                    // A load comes in a quarter of these steps, about 1 step in 44, which leaves
                    // the hierarchy time to grow between loads.
                    if (random.Next(4) == 0)
                    {
                        _t.Runtime.Scenes.Load(random.Next(2) == 0 ? "Next" : "Test");
                        _t.Frame();
                        what = "scene load";
                    }
                    else
                    {
                        what = "nothing";
                    }
                    break;
            }
            AssertLookupsMatchTheWalk($"step {step} ({what})");
        }
    }

    [Fact]
    public void Found_components_come_parent_first_then_children_in_sibling_order_however_they_were_added()
    {
        // Two roots, each with children and a grandchild; components added from the deepest and last first,
        // two on a leaf and two on a parent, so no order of adding matches the hierarchy's.
        var first = _t.Create("first");
        var second = _t.Create("second");
        var firstA = _t.Create("firstA", first.Transform);
        var firstB = _t.Create("firstB", first.Transform);
        var firstBx = _t.Create("firstBx", firstB.Transform);
        var secondA = _t.Create("secondA", second.Transform);
        var secondB = _t.Create("secondB", second.Transform);
        var expected = new List<Plain>();
        var added = new Dictionary<SceneObject, List<Plain>>();
        // firstBx and first appear twice, so each gets two components.
        foreach (var obj in new[] { secondB, secondA, firstBx, firstBx, second, firstB, firstA, first, first })
        {
            if (!added.TryGetValue(obj, out var list)) added[obj] = list = new List<Plain>();
            // An object's first component is a Plain and its second a Special, so the search must
            // also return the derived type, and keep the order of adding within one object.
            list.Add(list.Count == 0 ? obj.AddComponent<Plain>() : obj.AddComponent<Special>());
        }
        // Depth first: firstB is followed by its child firstBx before the second root begins.
        foreach (var obj in new[] { first, firstA, firstB, firstBx, second, secondA, secondB }) expected.AddRange(added[obj]);
        Assert.Equal(expected, _t.Runtime.FindAll<Plain>());

        // The order follows the hierarchy as it is now: a sibling moved first, a child moved to the other root.
        secondB.Transform.SetSiblingIndex(0);
        firstBx.Transform.SetParent(secondA.Transform);
        expected.Clear();
        // secondB now leads its siblings, and firstBx comes last as the child of secondA. The
        // lists in added still hold, since moving an object does not change its components.
        foreach (var obj in new[] { first, firstA, firstB, second, secondB, secondA, firstBx }) expected.AddRange(added[obj]);
        Assert.Equal(expected, _t.Runtime.FindAll<Plain>());
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_in_hierarchy_order_and_follows_changes()
    {
        var late = _t.Create("late").AddComponent<Camera>();
        var holder = _t.Create("holder");
        // Puts the holder ahead of the older root, so its child's camera comes first although it
        // was created later and sits deeper.
        holder.Transform.SetAsFirstSibling();
        var early = _t.Create("early", holder.Transform).AddComponent<Camera>();
        Assert.Same(early, Camera.Main(_t.Runtime));

        early.Enabled = false;
        Assert.Same(late, Camera.Main(_t.Runtime));
        early.Enabled = true;
        // The early camera itself stays enabled; its inactive parent alone must rule it out.
        holder.SetActive(false);
        Assert.Same(late, Camera.Main(_t.Runtime));
        holder.SetActive(true);
        late.SceneObject.Transform.SetAsFirstSibling();
        Assert.Same(late, Camera.Main(_t.Runtime));
        _t.Runtime.DestroyImmediate(late.SceneObject);
        Assert.Same(early, Camera.Main(_t.Runtime));
        early.SceneObject.KeepAcrossLoads();
        var fresh = _t.Create("fresh").AddComponent<Camera>();
        // Once kept across loads, early ranks behind even a camera created after it.
        Assert.Same(fresh, Camera.Main(_t.Runtime));
        _t.Runtime.Scenes.Load("Next");
        _t.Frame();
        // The load destroys fresh and "Next" brings no camera, so the kept one is all that
        // remains.
        Assert.Same(early, Camera.Main(_t.Runtime));
    }

    [Fact]
    public void Lookups_in_a_large_scene_allocate_nothing()
    {
        for (int i = 0; i < 300; i++)
        {
            var obj = _t.Create($"o{i}");
            obj.CreateChild("child").AddComponent<Plain>();
        }
        _t.Create("camera").AddComponent<Camera>();
        _t.Create("marked").AddComponent<Other>();
        var into = new List<Plain>();
        // The first question about a type files its lists; later ones reuse them.
        _t.Runtime.Find<Other>();
        _t.Runtime.Find<IMarked>();
        // This call also grows the list to 300 entries, so the measured calls fill it without a
        // larger array.
        _t.Runtime.FindAll(into);
        Camera.Main(_t.Runtime);

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            Assert.NotNull(Camera.Main(_t.Runtime));
            Assert.NotNull(_t.Runtime.Find<Other>());
            Assert.NotNull(_t.Runtime.Find<IMarked>());
            _t.Runtime.FindAll(into);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The count is 300 and not 50 times that, so each call replaces the list's contents
        // instead of adding to them.
        Assert.Equal(300, into.Count);
    }

    [Fact]
    public void Tagged_lookups_into_a_kept_list_allocate_nothing_whatever_they_find()
    {
        // The autopilot asks for several tags every frame: some match many objects, some one, some none.
        for (int i = 0; i < 40; i++) _t.Create($"coin{i}").Tag = "Coin";
        _t.Create("plate").Tag = "FinishPlate";
        var into = new List<SceneObject>();
        var tags = new[] { "Coin", "FinishPlate", "Nobody" };
        foreach (var tag in tags) _t.Runtime.FindObjectsWithTag(tag, into);
        _t.Runtime.FindObjectsWithTag("Coin", into);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        for (int i = 0; i < 50; i++)
        {
            foreach (var tag in tags)
            {
                _t.Runtime.FindObjectsWithTag(tag, into);
                found += into.Count;
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A round finds 40 coins, 1 plate and nothing for the third tag, so 41; a list not emptied
        // between calls would give more.
        Assert.Equal(50 * 41, found);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_search_down_a_deep_hierarchy_allocates_nothing_whether_it_finds_or_not(bool present)
    {
        // A car's flash looks for a renderer below it at every change of hearts.
        var root = _t.Create("car");
        var level = root;
        for (int depth = 0; depth < 6; depth++)
        {
            // A dead-end child comes before the deeper one at each level, so the search must back
            // out of a branch six times before it reaches the bottom.
            level.CreateChild("side");
            level = level.CreateChild("deeper");
        }
        if (present) level.AddComponent<Plain>();
        Assert.Equal(present, root.GetComponentInChildren<Plain>(includeInactive: true) != null);

        int found = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            if (root.GetComponentInChildren<Plain>(includeInactive: true) != null) found++;
            if (root.GetComponentInChildren<Plain>() != null) found++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Every object is active, so both forms of the search find the component: 2 in each of 20
        // rounds makes 40, or 0 when it is absent.
        Assert.Equal(present ? 40 : 0, found);
    }
}
