using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Enemies;
using Duskblade.Game.Scenes;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Scenes.Locations;

public class LocationSceneTests
{
    private static (GameFixture Game, IReadOnlyDictionary<int, LocationData> Locations) Registered()
    {
        var game = new GameFixture();
        var read = LocationBuilder.RegisterAll(game.World);
        return (game, read);
    }

    [Fact]
    public void Every_location_builds_and_everything_in_it_can_be_walked_to_from_the_start_room()
    {
        var (game, locations) = Registered();
        using var _ = game;
        using var log = Log.Capture();
        var world = game.World;
        Assert.Equal(LocationBuilder.LocationCount, locations.Count);
        for (int level = 1; level <= LocationBuilder.LocationCount; level++)
        {
            Assert.True(world.LoadScene(level.ToString()));
            var scene = LocationScene.Of(world)!;
            var d = scene.Data;
            var nav = world.GetSystem<NavigationSystem>()!;
            Assert.NotNull(nav.Grid);
            var start = world.FindWithTag("StartRoom")!.Position;
            Assert.Equal(d.Rooms[d.StartRoom].Center, new Vector2(start.X, start.Z));
            Assert.Equal(start, scene.Heroine.Position);

            void Reach(Vector3 p, string what) =>
                Assert.True(nav.IsReachable(start, p), $"location {level}: {what} at ({p.X}, {p.Z}) cannot be reached from the start room");
            Reach(world.FindWithTag("FinishRoom")?.Position ?? start, "the finish room");
            foreach (var s in world.FindAllWithTag("Spawn")) Reach(s.Position, s.Name);
            foreach (var s in scene.Steps) Reach(s.Position, s.Name);
            foreach (var n in d.Npcs) Reach(n.Position, "character " + n.Id);
            foreach (var a in d.Allies) Reach(a.Position, "ally " + a.Name);
            // The built allies and talking characters stand where they can be reached, each character built once.
            Assert.Equal(d.Allies.Count, scene.Allies.Count);
            foreach (var a in scene.Allies) Reach(a.Owner.Position, "built ally " + a.Owner.Name);
            Assert.Equal(d.Npcs.Select(n => n.Id).OrderBy(x => x), scene.Talkers.Keys.OrderBy(x => x));
            foreach (var (id, t) in scene.Talkers)
            {
                // The character's figure (the talk's volume is around a viewpoint in front of its face).
                var figure = (t.Owner.Parent ?? t.Owner).Position;
                Reach(new Vector3(figure.X, 0, figure.Z), "character " + id + " as built");
            }
            if (scene.Level is AttackLevelController protecting)
                Assert.Equal(scene.Allies.Select(a => a.Owner), protecting.instaAlly);
            foreach (var z in scene.Zombies) Reach(z.Position, z.Name);
            for (int r = 0; r < d.Rooms.Count; r++) Reach(scene.Rooms[r].Position, scene.Rooms[r].Name);

            // The level object named by its number, the spawn points, the placed zombies after the level.
            var levelObject = world.FindWithTag("Level")!;
            Assert.Equal(level.ToString(), levelObject.Name);
            Assert.Equal(d.SpawnPoints.Count, world.FindAllWithTag("Spawn").Count);
            Assert.Equal(d.Zombies.Count, scene.Zombies.Count);
            var roots = world.Roots.ToList();
            Assert.All(scene.Zombies, z => Assert.True(roots.IndexOf(z) > roots.IndexOf(levelObject), "a zombie was made before the level object"));
            // Steps the heroine walks to wait switched off; a stealth door stands closed.
            for (int i = 0; i < d.Steps.Count; i++)
                Assert.Equal(d.Steps[i].Kind == StepKinds.StealthDoor || !StepKinds.HasPlace(d.Steps[i].Kind), scene.Steps[i].ActiveSelf);
        }
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void Walls_hold_the_floor_in_and_an_inner_wall_blocks_the_grid_where_it_stands()
    {
        var (game, locations) = Registered();
        using var _ = game;
        var world = game.World;
        var d = locations.Values.First(l => l.Walls.Count > 0);
        world.LoadScene(d.Level.ToString());
        var nav = world.GetSystem<NavigationSystem>()!;
        var grid = nav.Grid!;
        var scene = LocationScene.Of(world)!;
        var start = scene.Heroine.Position;

        // Where a wall stands the grid has no floor to walk on: only the wall's top, out of reach.
        bool NoFloor(Vector2 p)
        {
            int cell = grid.CellOf(new Vector3(p.X, 0, p.Y));
            return !grid.IsWalkable(cell) || grid.HeightAt(cell) > d.WallHeight - 0.01f;
        }
        Assert.True(NoFloor(d.Walls[0].Center));
        // Just outside a room (where no corridor leaves it) is wall.
        var room = d.Rooms[d.StartRoom];
        int checkedOutside = 0;
        for (float t = room.Min.X + 0.25f; t < room.Max.X; t += 0.5f)
            foreach (var outside in new[] { new Vector2(t, room.Min.Y - 0.5f), new Vector2(t, room.Max.Y + 0.5f) })
            {
                if (LocationFile.OnFloor(d, outside)) continue;
                Assert.True(NoFloor(outside), $"({outside.X}, {outside.Y}) outside the start room is floor");
                checkedOutside++;
            }
        Assert.True(checkedOutside > 10);
        // The heroine cannot walk through them: a ray along the floor toward the outside stops at the wall.
        var physics = world.GetOrAddSystem<PhysicsSystem>();
        physics.SyncTransforms();
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            float edge = 0f;
            while (LocationFile.OnFloor(d, new Vector2(start.X + dir.X * edge, start.Z + dir.Z * edge))) edge += 0.05f;
            if (edge > room.Extent.X) continue; // it leaves along a corridor
            Assert.True(physics.Raycast(start + Vector3.UnitY, dir, 200f, LayerMask.Of(Layers.Default), out var hit));
            Assert.InRange(hit.Distance, edge - 0.1f, edge + 0.05f);
        }
    }
}

public class LocationPlayTests
{
    [Fact]
    public void A_fresh_heroine_on_the_automatic_player_plays_location_1_from_the_start_room_through_the_portal_into_location_2()
    {
        using var game = new GameFixture();
        var world = game.World;
        using var log = Log.Capture();
        GameStartup.LoadCatalogues(world);
        LocationBuilder.RegisterAll(world);
        // A new install: nothing stored, not even which items she wears.
        Assert.Empty(game.Store.Keys);
        game.Services.Autoplay = true;
        Assert.True(world.LoadScene("1"));
        world.StepFrames(2);

        var scene = LocationScene.Of(world)!;
        var level = Assert.IsType<AttackLevelController>(scene.Level);
        Assert.Equal(3f, level.rate);
        Assert.Same(scene.Heroine, EnemyShared.Of(world).player);
        // A fresh heroine wears the starting sword, suit and hair (and the store now says so), no experience, five potions.
        var stats = PlayerCharacteristics.Instance();
        Assert.Equal((25, 16, 300), (stats.dmage, stats.pdef, stats.maxHealth));
        Assert.Equal((MyItemDatabase.DefaultSwordId, MyItemDatabase.DefaultSuitId, MyItemDatabase.DefaultHairId),
            (stats.swordInfo?.id, stats.suitInfo?.id, stats.hairInfo?.id));
        Assert.Equal(MyItemDatabase.DefaultSwordId, game.Store.GetInt(SaveKeys.ItemSelected(ItemType.Sword)));
        var heroine = scene.Heroine.GetComponent<PlayerController>()!;

        int completed = 0;
        level.OnLevelComplited.AddListener(() => completed++);
        string? loaded = null;
        world.SceneLoaded += name => loaded ??= name;
        for (int frame = 0; frame < 60 * 300 && loaded == null; frame++) world.Step(1f / 60f);

        Assert.Equal("2", loaded);
        Assert.Equal(1, completed);
        // Elder Rowan greeted her at the start and Mira talked before the last walk.
        Assert.Equal(1, scene.Talkers["rowan"].TalksCompleted);
        Assert.Equal(1, scene.Talkers["mira"].TalksCompleted);
        Assert.Equal(level.maxZombie, level.killedZombies);
        Assert.False(heroine.isDeath);
        Assert.Contains("Travelling on to location 2", log.Texts);
        // The run's line for the location she finished: its number, round, game time and falls.
        Assert.Single(log.Texts, t => System.Text.RegularExpressions.Regex.IsMatch(t, @"^Autoplay finished location 1 \(round 1\): \d+ s of game time, 0 falls, \d+ MB managed live$"));
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
        Assert.Equal("2", world.FindWithTag("Level")!.Name);
    }

    [Fact]
    public void The_last_location_is_finished_when_she_steps_into_its_portal_though_no_location_follows()
    {
        using var game = new GameFixture();
        var world = game.World;
        using var log = Log.Capture();
        GameStartup.LoadCatalogues(world);
        var read = LocationBuilder.RegisterAll(world);
        // The last location with nothing left to do: no zombies to kill, no errands, nobody to talk to.
        var last = read[LocationBuilder.LocationCount];
        last.Zombies.Clear();
        last.SpawnPoints.Clear();
        last.Allies.Clear();
        last.Npcs.Clear();
        last.Steps.Clear();
        last.ZombieDoors.Clear();
        last.Attack!.MaxZombie = 0;
        LocationBuilder.Register(world, last);
        game.Services.Autoplay = true;

        var result = LocationRun.Play(world, LocationBuilder.LocationCount, maxFrames: 30 * 600);

        Assert.True(LocationRun.Finished == result.Outcome, result + "\n" + string.Join("\n", log.Texts.TakeLast(15)));
        var scene = LocationScene.Of(world)!;
        Assert.True(scene.Level.portal!.GetComponent<PortalController>()!.HeroineEntered);
        // No location follows: the congratulations, with the crystal of the whole chain.
        Assert.True(scene.Heroine.GetComponent<LocationAutoPlayer>()!.Offers.LastLocationDone);
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Crystals));
        Assert.Equal(1, game.Store.GetInt(SaveKeys.AllLocationsCompleted));
    }
}
