using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Art;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Scenes.Special;

/// <summary>
/// The gold mine: a lamp-lit cavern floor at the strength of the furthest location opened, the
/// golden room with three points its gold-carrying diggers come out at, two treasure chests by the
/// far wall and the "CongratsGoldMining" window. The goal is four diggers' gold.
/// </summary>
public static class GoldMineBuilder
{
    public const float HalfSize = 12f;
    public const int DiggersToGoal = 4;
    public static readonly ArenaLook Look = new(new Rgba(0.33f, 0.27f, 0.2f), new Rgba(0.45f, 0.36f, 0.22f), new Rgba(1f, 0.86f, 0.6f));
    public static readonly Vector3[] Points = [new(2, 0, -6), new(6, 0, 0), new(2, 0, 6)];

    public static GoldenRoomController Build(World world, bool autoplay)
    {
        using var batch = world.BeginBuild();
        int level = SpecialScenes.FurthestLevel();
        var arena = SpecialArena.Build(world, level, HalfSize, Look, GoldenRoomController.HeroineStart, autoplay);
        var zombie = SpecialScenes.ZombieAsItFights(world, level);
        float rate = LevelController.RateOf(level);

        var roomObject = world.CreateObject("Golden Room");
        var points = world.CreateObject(GoldenRoomController.PointsName, roomObject);
        for (int i = 0; i < Points.Length; i++) world.CreateObject($"Point {i + 1}", Points[i], points);
        for (int i = 0; i < 2; i++) Chest(world, new Vector3(HalfSize - 1.5f, 0, i == 0 ? -3 : 3));
        SpecialArena.CongratsWindow(world, arena.UiRoot, GoldenRoomController.CongratsTag, "The mine is yours", "gold carried out of the mine");

        var room = roomObject.AddComponent<GoldenRoomController>(r =>
        {
            r._numMobs = FigureLooks.PackedMobs.Select(SpecialScenes.PackedMobName).ToArray();
            r.goldGoal = DiggersToGoal * Duskblade.Game.Core.GameMath.RoundToInt(rate * GoldenRoomController.MobGold);
            // Scaled by the room, a digger strikes as hard as the chain's zombies there and takes half again their swings.
            r.mobBase = new ZombieBaseStats
            {
                pAttack = SpecialScenes.Unscaled(zombie.Attack, rate, 2f),
                health = SpecialScenes.Unscaled(zombie.Health * 1.5f, rate, 1.5f),
                aSpeed = zombie.Swing,
            };
        });
        return room;
    }

    /// <summary>A chest: its box, its lid (the opening clip turns it back) and the sparkle it throws when it opens.</summary>
    private static void Chest(World world, Vector3 at)
    {
        var chest = world.CreateObject("Chest", at);
        chest.Tag = GoldenRoomController.ChestTag;
        chest.Rotation = MathUtil.Euler(0, -90, 0);
        var wood = new Material(new Rgba(0.45f, 0.28f, 0.12f)) { Name = "Chest wood" };
        var gold = new Material(new Rgba(1f, 0.8f, 0.25f)) { Name = "Gold", Emission = new Rgba(1f, 0.75f, 0.2f, 0.5f) };
        chest.AddComponent<Renderer>(r => { r.Size = new Vector3(1.4f, 0.7f, 0.9f); r.Offset = new Vector3(0, 0.35f, 0); r.SharedMaterial = wood; });
        var heap = world.CreateObject("Gold", new Vector3(0, 0.72f, 0), chest);
        heap.AddComponent<Renderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(1.1f, 0.3f, 0.7f); r.SharedMaterial = gold; });
        var hinge = world.CreateObject("Lid", new Vector3(0, 0.7f, 0.45f), chest);
        var lid = world.CreateObject("Lid Board", new Vector3(0, 0.1f, -0.45f), hinge);
        lid.AddComponent<Renderer>(r => { r.Size = new Vector3(1.45f, 0.2f, 0.95f); r.SharedMaterial = wood; });
        hinge.AddComponent<TweenRotation>(t => { t.From = Vector3.Zero; t.To = new Vector3(-110, 0, 0); t.Duration = 0.8f; t.IgnoreTimeScale = false; t.Enabled = false; });
        var sparkle = world.CreateObject("Sparkle", new Vector3(0, 0.9f, 0), chest);
        sparkle.AddComponent<ParticleBurst>(p => { p.ParticleSize = 0.07f; p.MaxParticles = 200; p.Gravity = new Vector3(0, -1.5f, 0); });
        sparkle.AddComponent<ParticleLoop>(p => { p.color = new Rgba(1f, 0.85f, 0.3f); p.rate = 40f; p.speed = 2f; p.lifetime = 1.2f; });
    }
}
