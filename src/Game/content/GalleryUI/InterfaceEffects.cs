using System.Numerics;
using Engine.Graphics;
using Engine.Interface;
using Engine.Rendering;
using static InterfaceBuilder;

/// <summary>The interface's effects, each an <see cref="InterfaceParticles"/> on its own small element, shared by every screen that shows them.</summary>
public static class InterfaceEffects
{
    public const int HeartBurstCount = 10;

    /// <summary>Longest life of a burst heart: the burst is over before the heart icon has popped back.</summary>
    public const float HeartBurstLifetime = 0.75f;

    /// <summary>
    /// Small hearts flung out of a breaking heart, falling as they shrink; one burst each time its object is
    /// switched on. Inactive, so that switching it on is what fires it.
    /// </summary>
    public static InterfaceParticles HeartBurst(RectTransform heart)
    {
        var burst = Element(heart, "Burst", new Vector2(0.5f), new Vector2(10, 10)).SceneObject.AddComponent<InterfaceParticles>();
        burst.Picture = Pictures.Heart;
        burst.Emission.Looping = false;
        burst.Emission.RateOverTime = 0f;
        burst.Emission.Bursts.Add(new ParticleBurst(0f, HeartBurstCount));
        burst.StartSpeed = new FloatRange(250f, 450f);
        burst.StartLifetime = new FloatRange(0.55f, HeartBurstLifetime);
        burst.StartSize = 44f;
        burst.EndSize = 16f;
        burst.SizeJitter = new FloatRange(0.7f, 1.1f);
        burst.Gravity = 700f;
        burst.SpinSpeed = new FloatRange(-180f, 180f);
        burst.SceneObject.SetActive(false);
        return burst;
    }

    /// <summary>A swirl of pale dots round the element's pivot, let out for as long as it is on.</summary>
    public static InterfaceParticles LoadingSwirl(RectTransform element, float radius)
    {
        var swirl = element.SceneObject.AddComponent<InterfaceParticles>();
        swirl.Emission.RateOverTime = 40f;
        swirl.EmitRadius = radius;
        swirl.StartSpeed = new FloatRange(20f, 60f);
        swirl.StartLifetime = 0.6f;
        swirl.StartSize = radius * 0.44f;
        swirl.EndSize = radius * 0.12f;
        swirl.EndColor = new Color(0.6f, 0.85f, 1f, 0f);
        return swirl;
    }

    /// <summary>Gold sparkles drifting out of a disc of <paramref name="radius"/> round an element, <paramref name="size"/> units at birth.</summary>
    public static InterfaceParticles Sparkles(RectTransform element, float radius, float perSecond, float size)
    {
        var sparkles = Element(element, "Sparkles", new Vector2(0.5f), new Vector2(10, 10)).SceneObject.AddComponent<InterfaceParticles>();
        sparkles.Emission.RateOverTime = perSecond;
        sparkles.EmitRadius = radius;
        sparkles.StartSpeed = new FloatRange(size * 0.6f, size * 2.2f);
        sparkles.StartLifetime = new FloatRange(0.5f, 1.1f);
        sparkles.StartSize = size;
        sparkles.EndSize = size * 0.22f;
        sparkles.StartColor = Palette.Gold;
        sparkles.EndColor = Color.White.WithAlpha(0f);
        return sparkles;
    }
}
