/*
 * Holds references to particle systems for other code to use and runs no logic itself; an
 * unassigned one is null.
 */
using Engine.Core;
using Engine.Rendering;

/// <summary>The particle effects of the player's car.</summary>
public sealed class PlayerParticle : Component
{
    public ParticleSystem? carHit;
    public ParticleSystem? carExplosion;
    public ParticleSystem? flameThrower;
    public ParticleSystem? smokeGrey;
    public ParticleSystem? smokeBlack;
    /// <summary>
    /// Starts as two null slots, so test the element, not the array.
    /// </summary>
    public ParticleSystem?[] dirtSplatter = new ParticleSystem?[2];
    public ParticleSystem?[] tireLine = new ParticleSystem?[2];
    public ParticleSystem? deadSmoke;
}
