using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

/// <summary>
/// The cop's effects, sized to read at a glance from the follow camera: a spray of sparks, a fireball, a
/// white cartoon puff round it and the smoke of the wreck; and the emoji cloud above the car.
/// </summary>
public static class ChaseEffects
{
    public static Texture GlowPicture => Pictures.Glow;

    public static CopParticle Cop(SceneObject root)
    {
        var effects = root.AddComponent<CopParticle>();
        var up = new Vector3(0f, 1.2f, 0f);
        effects.carHit = CarEffects.Burst(root, "CarHit", up, 40, Color.FromHex("#FFF3A0"), Color.FromHex("#FF8A1A"), speed: 10f, life: 0.45f, size: 0.22f);
        effects.copExplosion = CarEffects.Burst(root, "CopExplosion", up, 90, Color.FromHex("#FFC24A"), Color.FromHex("#B22A0A").WithAlpha(0f), speed: 11f, life: 1.0f, size: 0.8f);
        var cartoon = CarEffects.Burst(root, "CopExplosionCartoon", up, 16, Color.White, Color.FromHex("#FFE9C0").WithAlpha(0f), speed: 5f, life: 0.7f, size: 1.4f);
        cartoon.EndSize = 3f;
        cartoon.Shape = ParticleShape.Quad;
        cartoon.GravityModifier = -0.2f;
        cartoon.SpreadAngle = 90f;
        effects.copExplosionCartoon = cartoon;
        effects.smokeGrey = Plume(CarEffects.Smoke(root, "SmokeGrey", Color.FromHex("#6E6E6E"), rate: 18f));
        effects.smokeBlack = Plume(CarEffects.Smoke(root, "SmokeBlack", Color.FromHex("#222222"), rate: 22f));
        return effects;
    }

    /// <summary>The emoji cloud: a speech cloud with a face in it, both invisible until a crash shows them.</summary>
    public static CopEmojiLogic EmojiCloud(SceneObject root, Vector3 at)
    {
        var obj = root.CreateChild("Emoji");
        obj.Transform.LocalPosition = at;
        var logic = obj.AddComponent<CopEmojiLogic>();
        logic.happySprites = new[] { Pictures.EmojiHappy, Pictures.EmojiGrin };
        logic.sadSprites = new[] { Pictures.EmojiSad, Pictures.EmojiCry };
        logic.emojiCloud = Sprite(obj, "Cloud", Vector3.Zero, Pictures.SpeechCloud, 2.2f, logic.transparent);
        // A little nearer the camera than the cloud, so the face is drawn over it.
        logic.emoji = Sprite(obj, "Face", new Vector3(0f, 0.12f, -0.15f), logic.sadSprites[0], 1.1f, logic.transparent);
        return logic;
    }

    private static SpriteRenderer Sprite(SceneObject parent, string name, Vector3 at, Texture picture, float size, Color color)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = at;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = picture;
        sprite.Size = new Vector2(size, size);
        sprite.Color = color;
        sprite.FaceCamera = true;
        return sprite;
    }

    /// <summary>A thick column of smoke rising from a wreck.</summary>
    private static ParticleSystem Plume(ParticleSystem smoke)
    {
        smoke.Transform.LocalPosition = new Vector3(0f, 1.3f, 0.6f);
        smoke.StartSize = 0.9f;
        smoke.EndSize = 3.2f;
        smoke.StartSpeed = new FloatRange(1.5f, 2.5f);
        smoke.StartLifetime = new FloatRange(1.2f, 2f);
        return smoke;
    }
}
