/*
 * Checks where pickups are placed round the player, when they are replaced, how they move and what
 * they give when taken. The rig supplies the player, the spawner and the templates; tests either
 * let the spawner place pickups or instantiate a template at a chosen spot, then run frames and
 * look at the result. The first count given to the spawner places pickups at once, while later
 * ones only store the number, so tests that need an empty field begin with a count of 0. The last
 * two tests cover the coin set-up tool and the components that scroll or turn a sign.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.World;

/// <summary>Hearts, dollars, coins and coin bags round a player's car at the origin.</summary>
public sealed class PickupTests : IDisposable
{
    private readonly ChaseRig _rig = new(seed: 5);

    private TestRuntime _t => _rig.T;

    private SpawnAroundHelpfullStuff Spawner => _rig.Pickups;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Searches the running scene at each use, so the result changes from one frame to the next;
    /// keep a copy where an earlier state is needed.
    /// </summary>
    private List<PickupStuff> Placed => _t.Runtime.FindAll<PickupStuff>();

    /// <summary>
    /// A count of 5 places 3 and leaves 2 for later, and 0 places none. Distance is measured on the
    /// ground plane, without height. The second call, with 7, must only store its number: nothing
    /// is added and the full 7 remain.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 2, 2)]
    [InlineData(5, 3, 2)]
    [InlineData(6, 3, 3)]
    [InlineData(0, 0, 0)]
    public void The_first_count_of_a_level_places_half_of_it_rounded_up(int count, int placed, int left)
    {
        Spawner.SetHelpfullStuffCount(count);
        _t.Frame();
        Assert.Equal(placed, Placed.Count);
        Assert.Equal(left, Spawner.helpfullStuffCount);
        Assert.All(Placed, p => Assert.Equal(60f, new Vector2(p.Transform.Position.X, p.Transform.Position.Z).Length(), 2));
        Assert.All(Placed, p => Assert.Equal(0f, p.Transform.Position.Y));

        Spawner.SetHelpfullStuffCount(7);
        _t.Frame();
        Assert.Equal(placed, Placed.Count);
        Assert.Equal(7, Spawner.helpfullStuffCount);
    }

    /// <summary>
    /// Half of this count would be 500 million objects, so the limit has to act before the placing
    /// and not after it. The spawner's own counter is read, which needs no frame.
    /// </summary>
    [Fact]
    public void An_absurd_count_places_a_bounded_number_and_says_so()
    {
        Spawner.SetHelpfullStuffCount(1_000_000_000);
        Assert.Equal(SpawnAroundHelpfullStuff.MAX_START_PICKUPS, Spawner.PickupsPlaced);
        Assert.True(_t.Logger.Contains(LogLevel.Warning, "more than 64 pickups"));
    }

    [Fact]
    public void Both_kinds_come_and_each_is_tagged_for_what_it_gives()
    {
        // Which kind appears varies from call to call; twenty calls on the seeded rig are enough
        // for both to turn up.
        for (int i = 0; i < 20; i++) Spawner.SpawnHelpfullStuff();
        _t.Frame();
        var tags = Placed.Select(p => p.SceneObject.Tag).ToList();
        Assert.Contains(Constant.heart, tags);
        Assert.Contains(Constant.moneyBag, tags);
        Assert.All(tags, t => Assert.True(t is Constant.heart or Constant.moneyBag));
    }

    [Fact]
    public void A_pickup_left_a_hundred_units_behind_gives_way_to_a_fresh_one_sixty_units_from_the_player()
    {
        // Uses up the first count, the one that places pickups, so that the heart made below is
        // the only one. The 2 is later written straight to the field for the same reason.
        Spawner.SetHelpfullStuffCount(0);
        // Held still, so that the distance is exactly what the test sets.
        _rig.Player.rb!.IsKinematic = true;
        _rig.Player.Transform.Position = new Vector3(0f, 0.05f, 0f);
        var player = _rig.Player.Transform.Position;
        var pickup = _rig.Template(PickupTemplates.HeartPath).Instantiate(player + new Vector3(0f, 0f, -99.9f), Quaternion.Identity);
        Spawner.helpfullStuffCount = 2;
        _t.Frame(3);
        Assert.True(pickup.IsAlive);

        Assert.Equal(player, _rig.Player.Transform.Position);
        // Exactly 100 is already too far, while 99.9 was still kept, so the limit itself counts as
        // left behind.
        pickup.Transform.Position = player + new Vector3(0f, 0f, -100f);
        _t.Frame(2);
        Assert.True(pickup.IsDestroyed);
        var fresh = Assert.Single(Placed);
        Assert.Equal(60f, new Vector2(fresh.Transform.Position.X, fresh.Transform.Position.Z).Length(), 2);
        // A replacement does not draw on the stored count, which stays at 2.
        Assert.Equal(2, Spawner.helpfullStuffCount);
    }

    [Fact]
    public void A_car_high_in_the_air_keeps_the_pickups_below_it_and_replaces_one_left_behind_only_once()
    {
        Spawner.SetHelpfullStuffCount(0);
        _rig.Player.rb!.IsKinematic = true;
        // From a height of 300, a pickup 60 behind on the ground is about 306 away in a straight
        // line, but only 60 on the plane. It survives only if height is left out of the distance.
        _rig.Player.Transform.Position = new Vector3(0f, 300f, 0f);
        var heart = Spawner.heart;
        var dollar = Spawner.dollar;
        // With nothing to place, a pickup wrongly judged far away vanishes instead of placing the next one.
        Spawner.heart = Spawner.dollar = null;
        var below = _rig.Template(PickupTemplates.HeartPath).Instantiate(new Vector3(0f, 0f, -60f), Quaternion.Identity);
        _t.Frame(3);
        Assert.True(below.IsAlive);

        Spawner.heart = heart;
        Spawner.dollar = dollar;
        // Taken before the move, so that the difference counts replacements alone. Three frames
        // follow instead of one, to show a second replacement if the old pickup were handled again
        // while being removed.
        int placedBefore = Spawner.PickupsPlaced;
        below.Transform.Position = new Vector3(0f, 0f, -100f);
        _t.Frame(3);
        Assert.True(below.IsDestroyed);
        var fresh = Assert.Single(Placed);
        Assert.True(fresh.SceneObject.IsAlive);
        Assert.Equal(placedBefore + 1, Spawner.PickupsPlaced);
    }

    /// <summary>
    /// The child held in obj moves, not the pickup's root, so local values are read. Ninety frames
    /// must bring both ends of the bob within the narrow ranges and turn the child by 90 degrees,
    /// one for each frame.
    /// </summary>
    [Fact]
    public void A_pickup_bobs_between_one_and_two_units_and_spins_a_degree_a_frame()
    {
        var pickup = _rig.Template(PickupTemplates.DollarPath).Instantiate(new Vector3(0f, 0f, 30f), Quaternion.Identity).GetComponent<PickupStuff>()!;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            _t.Frame();
            float y = pickup.obj!.Transform.LocalPosition.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        Assert.InRange(low, 0.99f, 1.05f);
        Assert.InRange(high, 1.95f, 2.01f);
        Assert.Equal(90f, pickup.obj!.Transform.LocalEulerAngles.Y, 0);
    }

    /// <summary>The car drives through one of each; each counts once however many of its colliders pass.</summary>
    [Theory]
    [InlineData(PickupTemplates.CoinPath, 1.05f, 10, 0)]
    [InlineData(PickupTemplates.HeartPath, 0f, 0, 1)]
    [InlineData(PickupTemplates.DollarPath, 0f, 50, 0)]
    [InlineData(PickupTemplates.CoinBagPath, 0f, 50, 0)]
    public void The_car_takes_a_pickup_once_as_it_drives_through(string path, float height, int coins, int hearts)
    {
        var obj = _rig.Template(path).Instantiate(new Vector3(0f, height, 8f), Quaternion.Identity);
        int heartsBefore = _rig.Player.health;
        // Lets the car drive off. The position check after the run makes sure it really passed the
        // pickup at 8 units; otherwise a missing reward could mean only that the car never got
        // there.
        _rig.Controller.gameStarted = true;
        _t.Host.RunSeconds(3);

        Assert.True(_rig.Player.Transform.Position.Z > 30f, "the car drove through");
        Assert.Equal(coins, CollectedMoneyOnLevel.instance.coinOnThisLevel);
        Assert.Equal(heartsBefore + hearts, _rig.Player.health);
        Assert.True(obj.IsDestroyed, "a taken pickup is removed once its burst is over");
    }

    /// <summary>
    /// Half a second is enough to reach a coin 4 units ahead. The mesh and collider go first, so it
    /// can be neither seen nor taken again, while the object stays alive to carry its burst and is
    /// destroyed only afterwards.
    /// </summary>
    [Fact]
    public void A_taken_coin_switches_off_at_once_and_burns_its_burst_for_two_seconds()
    {
        var coin = _rig.Template(PickupTemplates.CoinPath).Instantiate(new Vector3(0f, 1.05f, 4f), Quaternion.Identity).GetComponent<Coin>()!;
        _rig.Controller.gameStarted = true;
        _t.Host.RunSeconds(0.5);
        Assert.False(coin.mesh!.Enabled);
        Assert.False(coin.sphereCollider!.Enabled);
        Assert.True(coin.particle!.IsPlaying);
        Assert.True(coin.IsAlive);
        _t.Host.RunSeconds(2);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void A_bag_pulses_from_white_to_half_transparent_and_back_ending_each_leg_on_its_colour()
    {
        // Set 20 units to the side, clear of the car at the origin.
        var bag = _rig.Template(PickupTemplates.CoinBagPath).Instantiate(new Vector3(20f, 0f, 0f), Quaternion.Identity).GetComponent<BagOfCoins>()!;
        _t.Frame();
        var seen = new List<Color>();
        for (int i = 0; i < 150; i++)
        {
            _t.Frame();
            seen.Add(bag.renderer!.Material.Color);
        }
        Assert.Contains(bag.alpha, seen);
        // The first 62 samples are left out so that the white the bag starts with cannot pass for
        // the return to it. Both colours are looked for exactly, so a leg that stops just short of
        // its aim fails.
        Assert.Contains(Color.White, seen.Skip(62));
        Assert.All(seen, c => Assert.InRange(c.A, 0.5f, 1f));
    }

    /// <summary>
    /// Looks at 4.9 s and at 5.1 s: the first hop must not come early, such as at creation, and
    /// must have begun by the second look.
    /// </summary>
    [Fact]
    public void A_bag_hops_every_five_seconds()
    {
        var bag = _rig.Template(PickupTemplates.CoinBagPath).Instantiate(new Vector3(20f, 0f, 0f), Quaternion.Identity).GetComponent<BagOfCoins>()!;
        _t.Host.RunSeconds(4.9);
        Assert.False(bag.anim!.IsPlaying);
        _t.Host.RunSeconds(0.2);
        Assert.Equal(BagOfCoins.ANIMATION_STATE, bag.anim.CurrentState);
        Assert.True(bag.anim.IsPlaying);
    }

    [Fact]
    public void The_coin_set_up_replaces_a_coin_s_children_but_its_spinning_disc_with_one_burst_and_finds_its_parts()
    {
        var coin = _rig.Template(PickupTemplates.CoinPath).Instantiate(new Vector3(30f, 1f, 0f), Quaternion.Identity).GetComponent<Coin>()!;
        // Kept from before the tool runs, so that the test can tell the same disc from a new one
        // of the same name. Clearing mesh and particle below forces the tool to find them itself.
        var face = coin.Transform.Find(Coin.FaceName)!;
        var oldBurst = coin.particle!;
        coin.SceneObject.CreateChild("Old");
        coin.mesh = null;
        coin.particle = null;
        var burst = _t.Runtime.Templates.Register("Test/Burst", root => root.AddComponent<ParticleSystem>());
        var tool = _t.Create("SetAllCoins").AddComponent<SetAllCoins>();
        tool.allcoins = new Coin?[] { coin };
        tool.particle = burst;
        // The flag works as a button: the next frame does the work and clears it again.
        tool.set = true;
        _t.Frame();

        Assert.False(tool.set);
        Assert.True(oldBurst.IsDestroyed);
        Assert.Null(coin.Transform.Find("Old"));
        // Order matters here: the kept disc comes second, after the new burst, which is named
        // after the last part of its template path.
        Assert.Equal(new[] { "Burst", Coin.FaceName }, Enumerable.Range(0, coin.Transform.ChildCount).Select(i => coin.Transform.GetChild(i).SceneObject.Name));
        Assert.Same(face, coin.Transform.GetChild(1));
        Assert.Same(face.SceneObject.GetComponent<MeshRenderer>(), coin.mesh);
        Assert.Same(coin.GetComponent<Engine.Physics.SphereCollider>(), coin.sphereCollider);
        Assert.NotNull(coin.particle);
        Assert.Same(coin.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>(), coin.particle);
    }

    [Fact]
    public void Texture_movers_scroll_along_v_and_rotation_turns_by_its_step()
    {
        var obj = _t.Create("sign");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var mover = obj.AddComponent<MoveTexture>();
        mover.sprite = sprite;
        mover.speed = 0.5f;
        var arrow = obj.AddComponent<RepeatArrow>();
        // The arrow's sprite sits on another object, so the two scrollers cannot add to the same
        // offset.
        var other = _t.Create("arrow").AddComponent<SpriteRenderer>();
        arrow.sprite = other;
        obj.AddComponent<Rotation>().y = 2f;
        // Sixty frames are one second, so a speed of 0.5 gives an offset of -0.5. The rotation
        // step applies per frame instead: 60 times 2 is 120 degrees.
        _t.Frame(60);

        Assert.Equal(-0.5f, sprite.Material.MainTextureOffset.Y, 3);
        Assert.Equal(-1.25f, other.Material.MainTextureOffset.Y, 3);
        Assert.Equal(120f, obj.Transform.LocalEulerAngles.Y, 1);
    }
}
