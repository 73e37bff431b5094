using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Scenes.Special;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// Scenes that set up a moment of the special places by themselves, to look at them in the window
/// (and take their screenshots): "space-door" (a hall whose den sends its zombies out at the
/// heroine through its space door) and "pet-dragon" (an empty hall where her dragon heals
/// her every three seconds). Neither changes anything stored.
/// </summary>
public static class SpecialDemoScenes
{
    public const string SpaceDoor = "space-door";
    public const string PetDragon = "pet-dragon";

    /// <summary>Registers both; call after <see cref="LocationBuilder.RegisterAll"/> and <see cref="SpecialScenes.Register"/>.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(SpaceDoor, BuildSpaceDoor);
        world.Scenes.Register(PetDragon, BuildPetDragon);
    }

    /// <summary>
    /// A hall with a den off its north side behind a space door, the den's spawn points sending
    /// zombies out at her; the camera looks across the hall at the door.
    /// </summary>
    public static LocationData SpaceDoorData() => new()
    {
        Level = 4,
        Kind = LocationKinds.Attack,
        Title = "The den door",
        Rooms =
        [
            new RoomData { Name = "Hall", At = [0, 0], Size = [12, 10] },
            new RoomData { Name = "Den", At = [0, 11], Size = [6, 6] },
        ],
        Corridors = [new CorridorData { Joins = [0, 1], At = [0, 6.5f], Size = [3, 3] }],
        StartRoom = 0,
        FinishRoom = 0,
        SpawnPoints = [new PlaceData { At = [0.5f, 11.5f], Yaw = 180 }, new PlaceData { At = [-1.5f, 12], Yaw = 180 }],
        ZombieDoors = [new ZombieDoorData { At = [0, 6.5f], Yaw = 180, Open = [3, 0, 0] }],
        Attack = new AttackData { MaxZombie = 3, MaxZombieOnScene = 1 },
    };

    private static void BuildSpaceDoor(World world)
    {
        LocationBuilder.Build(world, SpaceDoorData());
        var camera = world.FindWithTag("MainCamera")!;
        if (camera.GetComponent<CameraNew>() is { } orbit) orbit.Enabled = false;
        camera.Position = new Vector3(4.8f, 2.6f, -1.5f);
        camera.Rotation = MathUtil.LookRotation(new Vector3(0, 1.1f, 6.5f) - camera.Position);
    }

    private static void BuildPetDragon(World world)
    {
        using var batch = world.BeginBuild();
        var arena = SpecialArena.Build(world, 1, 8f, new ArenaLook(new(0.32f, 0.38f, 0.3f), new(0.5f, 0.46f, 0.4f), new(1f, 0.95f, 0.85f)), new Vector3(0, 0, -2), autoplay: false);
        var dragon = world.Spawn(DragonTemplate.Name, new Vector3(1.2f, 0, -1.5f));
        var controller = dragon?.GetComponent<Duskblade.Game.Enemies.DragonController>();
        if (controller != null) controller.timerInSecondsHealing = 3f;
        arena.Heroine.AddComponent<HurtWithPet>();
        // Framed from in front and aside, so the pet by her shoulder is not hidden behind her.
        arena.Camera.Enabled = false;
        var camera = arena.Camera.Owner;
        camera.Position = new Vector3(3.2f, 2.1f, 1.2f);
        camera.Rotation = MathUtil.LookRotation(new Vector3(0.4f, 1.2f, -2f) - camera.Position);
    }
}

/// <summary>The dragon scene's heroine: half her health gone and a pet that heals a fifth of it (set after the stats are made).</summary>
public sealed class HurtWithPet : Component
{
    protected override void Start() => Invoke(Hurt, 0.5f);

    private void Hurt()
    {
        PlayerCharacteristics.Instance().SetHealing(0.2f);
        var player = GetComponent<PlayerController>();
        player?.SetHealth(player.health / 2);
    }
}
