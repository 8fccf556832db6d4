using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

/// <summary>Turns its object about the world's up axis at a steady rate: the Gallery's camera orbit.</summary>
public sealed class GalleryOrbit : Component
{
    public float DegreesPerSecond { get; set; } = 20f;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}

/// <summary>Flashes the emission of a renderer on and off every 0.1 seconds, like a hurt car.</summary>
public sealed class GalleryFlash : Component
{
    private float _timer;

    public MeshRenderer? Target { get; set; }

    public Color FlashColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    protected override void Update()
    {
        if (Target == null) return;
        _timer += Time.DeltaTime;
        Target.Material.EmissionColor = (int)MathF.Round(_timer * 10f, MidpointRounding.ToEven) % 2 == 1 ? FlashColor : Color.Black;
    }
}

/// <summary>Scrolls a material's texture along its v axis, in texture lengths per second.</summary>
public sealed class GalleryTextureScroll : Component
{
    private float _timer;

    public Material? Material { get; set; }

    public float Speed { get; set; } = 0.5f;

    protected override void Update()
    {
        if (Material == null) return;
        _timer += Time.DeltaTime * Speed;
        Material.MainTextureOffset = new System.Numerics.Vector2(0f, -_timer);
    }
}

/// <summary>Every few seconds: an impact (medium, then heavy), a burst of sparks and the bag's jump.</summary>
public sealed class GalleryImpacts : Component
{
    private float _timer;
    private int _count;

    public float Interval { get; set; } = 2f;

    public ParticleSystem? Sparks { get; set; }

    public Animator? Bag { get; set; }

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < Interval) return;
        _timer -= Interval;
        _count++;
        Haptics.For(Runtime).Impact(_count % 2 == 0 ? HapticImpact.Heavy : HapticImpact.Medium);
        Sparks?.Play();
        Bag?.Play(GalleryScene.BagState);
    }
}
