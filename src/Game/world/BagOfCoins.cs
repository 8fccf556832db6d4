using System.Collections;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

/// <summary>A coin bag on the ground: it pulses between white and half-transparent, hops every few seconds and bursts when the car takes it.</summary>
public class BagOfCoins : Collectible
{
    public const string ANIMATION_STATE = "BagOfCoins";
    public const float PULSE_SECONDS = 1f;
    public const float ANIMATION_REPEAT_SECONDS = 5f;
    public const float RAY_TURN = 0.5f;
    public const float REMOVE_DELAY = 1f;

    public MeshRenderer? renderer;
    public Transform? rayTransform;
    public SceneObject? obj;
    public Animator? anim;
    public ParticleSystem? pickupEffect;
    public ParticleSystem? whiteParticle;
    public Color alpha = new(1f, 1f, 1f, 0.5f);

    protected override void Start()
    {
        StartSequence(ColorPulse(Color.White, alpha));
        StartSequence(AnimationRepeat());
    }

    protected override void Update() => rayTransform?.Rotate(new System.Numerics.Vector3(0f, RAY_TURN, 0f));

    protected override void OnTaken()
    {
        Vanish(obj, rayTransform?.SceneObject, pickupEffect, REMOVE_DELAY);
        whiteParticle?.Stop();
    }

    /// <summary>One leg after another for as long as the bag lives; each leg ends exactly on its colour.</summary>
    private IEnumerator ColorPulse(Color from, Color to)
    {
        while (true)
        {
            float timer = 0f;
            while (timer <= PULSE_SECONDS)
            {
                timer += Time.DeltaTime;
                if (renderer != null) renderer.Material.Color = Color.Lerp(from, to, MathF.Min(timer / PULSE_SECONDS, 1f));
                yield return null;
            }
            (from, to) = from == Color.White ? (alpha, Color.White) : (Color.White, alpha);
        }
    }

    // Counted by hand rather than with a timed wait so that a steady frame allocates nothing.
    private IEnumerator AnimationRepeat()
    {
        while (true)
        {
            float timer = 0f;
            while (timer < ANIMATION_REPEAT_SECONDS)
            {
                timer += Time.DeltaTime;
                yield return null;
            }
            anim?.Play(ANIMATION_STATE);
        }
    }
}
