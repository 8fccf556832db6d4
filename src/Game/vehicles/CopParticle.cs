using Engine.Core;
using Engine.Rendering;

/// <summary>The particle effects of a cop car.</summary>
public sealed class CopParticle : Component
{
    public ParticleSystem? carHit;
    public ParticleSystem? copExplosion;
    public ParticleSystem? smokeGrey;
    public ParticleSystem? smokeBlack;
    public ParticleSystem? copExplosionCartoon;

    /// <summary>The crash that kills a cop: sparks, the explosion, its cartoon puff and the smoke of the wreck.</summary>
    public void PlayDeath()
    {
        carHit?.Play();
        copExplosion?.Play();
        copExplosionCartoon?.Play();
        smokeGrey?.Play();
    }

    /// <summary>The end of a cop that stood still in the air.</summary>
    public void PlayFall()
    {
        copExplosion?.Play();
        copExplosionCartoon?.Play();
    }
}
