using System.Numerics;
using Duskblade.Game.Art;
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Audio;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Scenes;

/// <summary>
/// The templates of a fight, registered by name in a world: three zombie looks
/// ("Zombies/Zombie1" … "Zombie3"), the stun marker "StunnedCirclingStars" (stored hidden) and
/// the zombie's hit and death effects. The zombies and the dust of their deaths come and go all
/// fight long, so their copies are pooled: a destroyed one waits to be spawned again.
/// </summary>
public static class FightTemplates
{
    public const string Zombie1 = "Zombies/Zombie1";
    public const string Zombie2 = "Zombies/Zombie2";
    public const string Zombie3 = "Zombies/Zombie3";
    public const string HitEffect = "Effects/ZombieHit";
    public const string DeathEffect = "Effects/ZombieDeath";
    public static readonly string[] Zombies = [Zombie1, Zombie2, Zombie3];

    public const string ZombieGraph = "animations/zombie.json";
    public const float ZombieStoppingDistance = 1.2f;

    /// <summary>Skin, cloth and trouser colours a zombie look picks from.</summary>
    private sealed record Look(Material[] Skin, Material[] Cloth, Material[] Legs, FigureLook Figure)
    {
        public float Height => Figure.Height;
    }

    private static readonly string[] SkinNames = ["Pale skin", "Grey skin", "Rotten skin"];
    private static readonly string[] ClothNames = ["Rags", "Shirt", "Dress"];
    private static readonly string[] LegsNames = ["Trousers", "Jeans", "Skirt"];

    private static Material[] Palette(string name, IEnumerable<Rgba> colors) =>
        colors.Select((c, i) => new Material(c) { Name = $"{name} {i + 1}" }).ToArray();

    public static void Register(World world)
    {
        var looks = FigureLooks.Zombies.Select((z, i) => new Look(
            Palette(SkinNames[i], z.SkinChoices), Palette(ClothNames[i], z.SuitChoices), Palette(LegsNames[i], z.LegsChoices), z)).ToArray();
        for (int i = 0; i < Zombies.Length; i++)
        {
            var look = looks[i];
            string name = "Zombie" + (i + 1);
            world.Templates.Register(Zombies[i], w => BuildZombie(w, name, look), pooled: true);
        }
        world.Templates.Register(EnemyContext.StunTemplate, BuildStunStars);
        world.Templates.Register(HitEffect, BuildHitEffect);
        world.Templates.Register(DeathEffect, BuildDeathEffect, pooled: true);
    }

    /// <summary>
    /// Registers <paramref name="template"/> as an enemy built like the zombies (body, agent,
    /// animation, effects) in <paramref name="figure"/>'s look; its body grows with the look's height.
    /// <paramref name="pooled"/> for one that keeps coming back (a copy that died waits to be spawned again, as a zombie does).
    /// </summary>
    public static void RegisterEnemy(World world, string template, string name, FigureLook figure, bool pooled = false)
    {
        var look = new Look(Palette(name + " skin", figure.SkinChoices.Count > 0 ? figure.SkinChoices : [figure.Skin]),
            Palette(name + " cloth", figure.SuitChoices.Count > 0 ? figure.SuitChoices : [figure.Suit]),
            Palette(name + " legs", figure.LegsChoices.Count > 0 ? figure.LegsChoices : [figure.Legs]), figure);
        world.Templates.Register(template, w => BuildZombie(w, name, look), pooled);
    }

    private static SceneObject BuildZombie(World world, string name, Look look)
    {
        float grown = MathF.Max(1f, look.Height / 1.8f);
        var root = world.CreateObject(name);
        root.Layer = Layers.Enemy;
        var head = world.CreateObject("head", new Vector3(0, look.Height - 0.05f, 0), root);
        head.Layer = Layers.Enemy;
        var hit = BuildHitEffect(world);
        hit.SetParent(root, keepWorld: false);
        hit.LocalPosition = new Vector3(0, look.Height * 0.65f, 0);

        root.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f * grown, 0); c.Height = 1.8f * grown; c.Radius = 0.4f * grown; });
        root.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; r.Mass = 10f; r.Constraints = RigidbodyConstraints.FreezeRotation; });
        root.AddComponent<NavMeshAgent>(a => { a.Speed = 3.5f; a.AngularSpeed = 1000f; a.StoppingDistance = ZombieStoppingDistance; });
        root.AddComponent<AnimationController>(a => a.GraphPath = ZombieGraph);
        root.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.OutputGroup = AudioMixer.Effects; });
        var figure = root.AddComponent<FigureRenderer>(look.Figure.Apply);
        var clips = world.GetOrAddSystem<AudioSystem>().Library;
        var enemy = root.AddComponent<EnemyContext>(e =>
        {
            e.head = head;
            e.icon = "Portrait_" + name;
            e.audioAttack = [clips.Get("zombie_attack_1"), clips.Get("zombie_attack_2")];
            e.audioDie = clips.Get("zombie_die");
            e.meshCombines =
            [
                new MeshCombine(figure, look.Cloth),
                new MeshCombine(figure, look.Skin, "Skin"),
                new MeshCombine(figure, look.Legs, "Legs"),
            ];
        });
        var effects = root.AddComponent<EnemyEffectController>(fx => fx.spawnOnStart = true);
        // The scene's bindings: the flash on every hit, the dissolve and a burst of dust at death.
        enemy.OnHitTaken.AddSceneListener(effects.StartDamageDisolve);
        enemy.OnDied.AddSceneListener(e =>
        {
            effects.StartDeathDisolve();
            e.World.Spawn(DeathEffect, e.Owner.Position + new Vector3(0, 0.8f, 0));
        });
        return root;
    }

    private static SceneObject BuildStunStars(World world)
    {
        var root = world.CreateObject(EnemyContext.StunTemplate, new Vector3(0, 0.35f, 0));
        root.AddComponent<Spin>();
        var star = new Material(new Rgba(1f, 0.9f, 0.2f)) { Name = "Star", Emission = new Rgba(1f, 0.85f, 0.2f, 0.6f) };
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var s = world.CreateObject("Star", new Vector3(MathF.Cos(a) * 0.3f, 0, MathF.Sin(a) * 0.3f), root);
            s.AddComponent<Renderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(0.1f); r.SharedMaterial = star; });
        }
        root.SetActive(false);
        return root;
    }

    private static SceneObject BuildHitEffect(World world)
    {
        var o = world.CreateObject("Hit Particles");
        o.AddComponent<ParticleBurst>(p => { p.ParticleSize = 0.06f; p.MaxParticles = 120; });
        return o;
    }

    private static SceneObject BuildDeathEffect(World world)
    {
        var o = world.CreateObject("Zombie Dust");
        o.AddComponent<ParticleBurst>(p => { p.ParticleSize = 0.1f; p.Gravity = new Vector3(0, -1.5f, 0); });
        o.AddComponent<EffectBurst>(b => { b.count = 60; b.color = new Rgba(0.35f, 0.45f, 0.25f); b.speed = 2.5f; b.lifetime = 1.2f; });
        return o;
    }
}
