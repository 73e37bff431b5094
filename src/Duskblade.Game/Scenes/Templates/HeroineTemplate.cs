using System.Numerics;
using Duskblade.Game.Art;
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Audio;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Player;

namespace Duskblade.Game.Scenes.Templates;

/// <summary>
/// Builds the heroine: tagged "Player" on the player layer, a standing capsule with a body, her
/// animation graph, her figure, the controller and her voice; children for the sword swish, the damage
/// sphere in front of her, the target ray at chest height, the sword in her hand and the place
/// a taken card goes to, and her particle effects.
/// </summary>
public static class HeroineTemplate
{
    public const string Name = "Player/Heroine";
    public const string GraphFile = "animations/heroine.json";

    /// <summary>Radius of the damage sphere and how far in front of her it sits.</summary>
    public const float DamageRadius = 1.6f;
    public const float DamageReach = 1.0f;

    /// <summary>Names of the voice shouts, one per hit chosen among the first four.</summary>
    public static readonly string[] ShoutClips = ["heroine_shout_1", "heroine_shout_2", "heroine_shout_3", "heroine_shout_4"];
    public const string SwishClip = "sword_swish";

    public static void Register(World world) => world.Templates.Register(Name, Build);

    /// <summary>Builds her at the origin; the caller places her (or spawns the registered template).</summary>
    public static SceneObject Build(World world)
    {
        using var batch = world.BeginBuild();
        var sounds = world.GetOrAddSystem<AudioSystem>().Library;

        var root = world.CreateObject("Player");
        root.Tag = "Player";
        root.Layer = Layers.Player;
        root.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Height = 1.8f; c.Radius = 0.4f; });
        root.AddComponent<Rigidbody>(b => b.Constraints = RigidbodyConstraints.FreezeRotation);
        root.AddComponent<AnimationController>(a => a.GraphPath = GraphFile);
        root.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.OutputGroup = AudioMixer.Effects; });
        root.AddComponent<FigureRenderer>(FigureLooks.Heroine.Apply);

        var swordSound = world.CreateObject("SwordSound", new Vector3(0, 1.2f, 0.3f), root);
        swordSound.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.OutputGroup = AudioMixer.Effects; a.Clip = sounds.Get(SwishClip); });

        var damage = world.CreateObject("DamageSphere", new Vector3(0, 0.9f, DamageReach), root);
        // The weapon's volumes stay off her layer: what looks for the heroine by layer (the
        // zombies' detection spheres, the level's walk-to points) must find her body only, not
        // a sphere reaching a few metres ahead of her.
        damage.Layer = Layers.Default;
        damage.AddComponent<SphereCollider>(c => { c.Radius = DamageRadius; c.IsTrigger = true; });
        var sphere = damage.AddComponent<DamageRoundSphere>();

        var ray = world.CreateObject("RayForward", new Vector3(0, 1.0f, 0), root);
        ray.AddComponent<RayCastForward>();

        var hand = world.CreateObject("Hand", new Vector3(0.35f, 1.1f, 0.25f), root);
        var sword = world.CreateObject("Sword", Vector3.Zero, hand);
        sword.Tag = "Sword";
        sword.LocalRotation = MathUtil.Euler(80, 0, 0);
        var swordTrigger = world.CreateObject("SwordTrigger", new Vector3(0, 0, 0.7f), sword);
        swordTrigger.Layer = Layers.Default;
        swordTrigger.AddComponent<SphereCollider>(c => { c.Radius = 0.25f; c.IsTrigger = true; });
        swordTrigger.AddComponent<HitCollider>();

        var cardPlace = world.CreateObject("CardPlace", new Vector3(-0.3f, 1.1f, 0.3f), root);
        cardPlace.Tag = "CardPlace";

        PlayerParticles Effect(string name, Rgba colour, float y)
        {
            var o = world.CreateObject(name, new Vector3(0, y, 0), root);
            o.AddComponent<ParticleBurst>();
            return o.AddComponent<PlayerParticles>(p => p.color = colour);
        }
        var healing = Effect("ParticleHealing", new Rgba(0.4f, 1f, 0.5f), 1f);
        var levelUp = Effect("ParticleLevelUp", new Rgba(1f, 0.85f, 0.3f), 0.2f);
        var baff1 = Effect("ParticleBaff_1", new Rgba(1f, 0.3f, 0.35f), 1f);
        var baff2 = Effect("ParticleBaff_2", new Rgba(0.4f, 0.6f, 1f), 1f);
        var baff3 = Effect("ParticleBaff_3", new Rgba(1f, 1f, 0.4f), 1f);
        var baff4 = Effect("ParticleBaff_4", new Rgba(0.8f, 0.4f, 1f), 1f);

        var shouts = new AudioClip?[ShoutClips.Length];
        for (int i = 0; i < shouts.Length; i++) shouts[i] = sounds.Get(ShoutClips[i]);

        root.AddComponent<PlayerController>(p =>
        {
            p.damageSphere = sphere;
            p.clips = shouts;
            p.particleHealing = healing;
            p.particleLevelUp = levelUp;
            p.particleBaff_1 = baff1;
            p.particleBaff_2 = baff2;
            p.particleBaff_3 = baff3;
            p.particleBaff_4 = baff4;
        });
        root.AddComponent<PlayerInputBridge>();
        return root;
    }
}
