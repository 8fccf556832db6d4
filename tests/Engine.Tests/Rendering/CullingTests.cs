/*
 * Checks which renderers a SceneDrawList keeps and which it counts as culled for a camera's view.
 * xUnit builds a new instance for each test, so the constructor supplies a fresh runtime, camera
 * and draw list, and Dispose ends the runtime. A test places objects, calls Prepare with an aspect
 * ratio and reads the counts, calling Prepare again after each change of placement or aspect.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Rendering;

/// <summary>
/// The window draws only what its camera may see. The camera stands at the origin looking along +z with a
/// 60° view in a square picture, so at 10 units ahead the picture's edges are 5.77 units off the middle.
/// </summary>
public sealed class CullingTests : IDisposable
{
    /// <summary>
    /// Half the picture's width and height at z = 10: 10 · tan 30° = 5.7735. It holds only for that
    /// depth, the 60° view and an aspect of 1.
    /// </summary>
    private const float Edge = 5.7735f;

    private readonly TestRuntime _t = new();
    private readonly SceneDrawList _list = new();

    public CullingTests()
    {
        var camera = _t.Create("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A unit box reaches 0.5 from its middle. The one at −Edge − 1.2 ends at x = −6.47, outside
    /// the 6.06 the view reaches at z = 10.5, yet must be drawn: culling may keep too much near an
    /// edge. The building spans y = 5 to 55 and the wall x = 0 to 80, so a test of their middles
    /// alone would lose them.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "in the middle", new Vector3(0f, 0f, 10f), Vector3.One, true },
        { "just inside the right edge", new Vector3(Edge - 0.4f, 0f, 10f), Vector3.One, true },
        { "its side just past the left edge, within the margin", new Vector3(-Edge - 1.2f, 0f, 10f), Vector3.One, true },
        { "well past the right edge", new Vector3(Edge + 3.5f, 0f, 10f), Vector3.One, false },
        { "above the picture", new Vector3(0f, Edge + 3.5f, 10f), Vector3.One, false },
        { "just behind the camera", new Vector3(0f, 0f, -3f), Vector3.One, false },
        { "beyond the far clip", new Vector3(0f, 0f, 103f), Vector3.One, false },
        { "a tall building whose middle is far above the picture", new Vector3(0f, 30f, 10f), new Vector3(2f, 50f, 2f), true },
        { "a long wall whose middle is far to the side", new Vector3(40f, 0f, 10f), new Vector3(80f, 1f, 1f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_mesh_is_drawn_when_any_of_it_may_be_in_view(string what, Vector3 position, Vector3 scale, bool drawn)
    {
        var box = _t.Create("Box");
        box.Transform.Position = position;
        box.Transform.LocalScale = scale;
        box.AddComponent<MeshRenderer>().Mesh = Mesh.Box;

        _list.Prepare(_t.Runtime, aspect: 1f);

        Assert.True(drawn == (_list.OpaqueMeshCount == 1), $"a box {what} should {(drawn ? "" : "not ")}be drawn");
        // The box is the scene's one renderer, so it must land in exactly one of the two counts.
        Assert.Equal(drawn ? 0 : 1, _list.CulledCount);
    }

    [Fact]
    public void A_wide_picture_sees_further_to_the_sides_and_turned_or_offset_meshes_are_bounded_as_placed()
    {
        var side = _t.Create("Side");
        side.Transform.Position = new Vector3(Edge + 3.5f, 0f, 10f);
        side.AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        _list.Prepare(_t.Runtime, aspect: 1f);
        Assert.Equal(0, _list.OpaqueMeshCount);
        // At 16:9 the half width at z = 10 grows to 10.26, past the box's middle at 9.27.
        _list.Prepare(_t.Runtime, aspect: 16f / 9f);
        Assert.Equal(1, _list.OpaqueMeshCount);

        // A thin plank lying across the view line just off the edge reaches in only once turned to point into view.
        side.Transform.Position = new Vector3(Edge + 5.5f, 0f, 10f);
        // The plank spans z = 4 to 16 near x = 11.2, while the view reaches only 9.24 at z = 16.
        // Turned 90° it spans x = 5.27 to 17.27 at z = 10, across the edge.
        side.Transform.LocalScale = new Vector3(0.2f, 0.2f, 12f);
        _list.Prepare(_t.Runtime, aspect: 1f);
        Assert.Equal(0, _list.OpaqueMeshCount);
        side.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        _list.Prepare(_t.Runtime, aspect: 1f);
        Assert.Equal(1, _list.OpaqueMeshCount);
    }

    [Fact]
    public void A_child_follows_its_parent_into_and_out_of_view()
    {
        var car = _t.Create("Car");
        car.Transform.Position = new Vector3(0f, 0f, -20f);
        var body = _t.Create("Body", car.Transform);
        // Only the parent moves below, so the body's bounds must come from its world placement.
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        _list.Prepare(_t.Runtime, aspect: 1f);
        Assert.Equal(0, _list.OpaqueMeshCount);

        car.Transform.Position = new Vector3(0f, 0f, 20f);
        _list.Prepare(_t.Runtime, aspect: 1f);
        Assert.Equal(1, _list.OpaqueMeshCount);
    }

    [Fact]
    public void Sprites_are_culled_by_their_size_and_see_through_meshes_like_the_rest()
    {
        var near = _t.Create("Near");
        // Four units wide, this sprite starts at x = 5.27, inside the edge; the far one starts at
        // 9.27, outside it.
        near.Transform.Position = new Vector3(Edge + 1.5f, 0f, 10f);
        near.AddComponent<SpriteRenderer>().Size = new Vector2(4f, 4f);
        var far = _t.Create("Far");
        far.Transform.Position = new Vector3(Edge + 4f, 0f, 10f);
        far.AddComponent<SpriteRenderer>().Size = new Vector2(1f, 1f);
        var glass = _t.Create("Glass");
        glass.Transform.Position = new Vector3(0f, 0f, -5f);
        var pane = glass.AddComponent<MeshRenderer>();
        pane.Mesh = Mesh.Box;
        pane.Material = new Material(new Color(1f, 1f, 1f, 0.5f));

        _list.Prepare(_t.Runtime, aspect: 1f);

        Assert.Equal(1, _list.SpriteCount);
        Assert.Equal(0, _list.TransparentMeshCount);
        // The far sprite and the glass pane: sprites and see-through meshes share this count.
        Assert.Equal(2, _list.CulledCount);
    }
}
