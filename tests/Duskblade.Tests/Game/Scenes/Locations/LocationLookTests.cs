/*
 * Checks what registered locations look like: light, sky and surfaces per chapter, drawn floors,
 * wall tops, placed props and generated textures. Tests that need a world register the locations
 * in a new game fixture; some then load one scene by its level number and read the result from the
 * render, navigation or scene objects. The layout tests work from the location data alone, and the
 * chapter table and texture tests need no world. Loops over locations put the level number in
 * their failure messages, since one test covers them all.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Scenes.Locations;

public class LocationLookTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which each test does through a
    /// using variable. The dictionary is keyed by level number.
    /// </summary>
    private static (GameFixture Game, IReadOnlyDictionary<int, LocationData> Locations) Registered()
    {
        var game = new GameFixture();
        var read = LocationBuilder.RegisterAll(game.World);
        return (game, read);
    }

    /// <summary>
    /// Scenes are registered under their level number as text, so level 9 loads "9". Three frames
    /// run before the scene is handed back, so callers see the location after its first updates
    /// rather than just built.
    /// </summary>
    private static LocationScene Load(GameFixture game, int level)
    {
        Assert.True(game.World.LoadScene(level.ToString()));
        game.World.StepFrames(3, 1 / 60f);
        return LocationScene.Of(game.World)!;
    }

    /// <summary>
    /// The cases sit on chapter edges: 1 and 8 are both ends of chapter 1, 9 opens chapter 2 and 40
    /// closes chapter 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, TimeOfDay.Morning)]
    [InlineData(8, 1, TimeOfDay.Morning)]
    [InlineData(9, 2, TimeOfDay.Dusk)]
    [InlineData(17, 3, TimeOfDay.Dawn)]
    [InlineData(25, 4, TimeOfDay.Noon)]
    [InlineData(33, 5, TimeOfDay.Night)]
    [InlineData(40, 5, TimeOfDay.Night)]
    public void A_location_wears_its_chapters_sky_fog_sun_and_surfaces(int level, int chapter, TimeOfDay time)
    {
        var (game, _) = Registered();
        using var _g = game;
        var scene = Load(game, level);
        var look = ChapterLooks.Of(chapter);
        Assert.Equal(chapter, scene.Chapter.Chapter);
        Assert.Equal(time, scene.Chapter.TimeOfDay);

        var render = game.World.GetSystem<RenderSystem>()!;
        var air = render.Atmosphere!;
        Assert.Same(scene.Atmosphere, air);
        bool stealth = scene.Data.IsStealth;
        // In a stealth location the fog is compared with itself, so the chapter's fog colour is
        // only demanded of the other locations.
        Assert.Equal(stealth ? air.FogColor : look.Fog, air.FogColor);
        // The zenith must match the chapter's exactly when the location is not a stealth one; a
        // stealth location has to differ from it.
        Assert.Equal(look.SkyZenith == air.SkyZenith, !stealth);
        Assert.True(air.FogStart < air.FogEnd);

        // The sun shines from the chapter's height of day, downward.
        var sun = render.MainLight!;
        // Forward is a unit vector, so the arcsine of its downward part is the angle above the
        // horizon: a Y of -0.5 gives 30 degrees. The comparison below holds to one decimal.
        float elevation = MathF.Asin(-sun.Owner.Forward.Y) * 180f / MathF.PI;
        Assert.Equal(look.SunElevation, elevation, 1);
        Assert.True(sun.Owner.Forward.Y < 0);

        // Floors and walls carry the chapter's generated surfaces.
        var floor = game.World.Find("Floor Piece 1")!.GetComponent<Renderer>()!.SharedMaterial;
        // Same instance, not equal pixels: the material has to use the texture that
        // SurfaceTextures.Of hands out for this kind.
        Assert.Same(SurfaceTextures.Of(look.Floor), floor.Texture);
        var wall = game.World.Find("Wall 1")!.GetComponent<Renderer>()!.SharedMaterial;
        Assert.Same(SurfaceTextures.Of(look.Wall), wall.Texture);
    }

    [Fact]
    public void Each_chapter_looks_its_own_way()
    {
        var looks = ChapterLooks.All;
        Assert.Equal(5, looks.Count);
        Assert.Equal(5, looks.Select(l => l.TimeOfDay).Distinct().Count());
        Assert.Equal(5, looks.Select(l => l.Fog).Distinct().Count());
        Assert.Equal(5, looks.Select(l => (l.SkyZenith, l.SkyHorizon)).Distinct().Count());
        // Night is the darkest sky and dusk the lowest sun that still lights the floor.
        float Luma(Rgba c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        Assert.Equal(TimeOfDay.Night, looks.MinBy(l => Luma(l.SkyZenith))!.TimeOfDay);
        Assert.All(looks, l => Assert.InRange(l.SunElevation, 5f, 85f));
        // Eight levels make a chapter, and the integer division does the grouping: level 8 gives 7
        // / 8 + 1 = 1, level 9 gives 8 / 8 + 1 = 2, level 40 gives 5.
        for (int level = 1; level <= LocationBuilder.LocationCount; level++)
            Assert.Equal((level - 1) / 8 + 1, ChapterLooks.ChapterOfLevel(level));
    }

    [Fact]
    public void A_stealth_level_cools_the_sun_the_location_built_and_an_attack_level_keeps_its_own()
    {
        var (game, locations) = Registered();
        using var _g = game;
        int stealthLevel = locations.Values.First(d => d.IsStealth).Level;
        int attackLevel = locations.Values.First(d => !d.IsStealth).Level;

        // The stealth level goes first in the same world, so a cooled sun colour carried over into
        // the attack level would fail the last assertion.
        Load(game, stealthLevel);
        game.World.StepSeconds(0.2f, 1 / 60f);
        var sun = game.World.GetSystem<RenderSystem>()!.MainLight!;
        Assert.Equal(PlayerController.LightName, sun.Owner.Name);
        Assert.Equal(ChapterLooks.StealthLight, sun.Color);

        Load(game, attackLevel);
        game.World.StepSeconds(0.2f, 1 / 60f);
        // The light is looked up again after the second load, because the variable still refers to
        // the one found in the stealth location.
        sun = game.World.GetSystem<RenderSystem>()!.MainLight!;
        Rgba.TryParseHex(locations[attackLevel].Look.Light, out var own);
        Assert.Equal(own, sun.Color);
    }

    [Fact]
    public void The_drawn_floor_covers_every_floor_tile_exactly_once()
    {
        var (game, locations) = Registered();
        using var _g = game;
        foreach (var d in locations.Values)
        {
            var pieces = LocationLayout.DrawnFloors(d);
            var layout = LocationLayout.Of(d);
            // Sample a fine grid (a quarter tile) so thin overlaps are caught too.
            for (float z = layout.Origin.Y + 0.125f; z < layout.Origin.Y + layout.Depth; z += 0.25f)
                for (float x = layout.Origin.X + 0.125f; x < layout.Origin.X + layout.Width; x += 0.25f)
                {
                    // Plan coordinates: the vector's Y holds the world's Z, here and in the
                    // layout's rectangles.
                    var p = new Vector2(x, z);
                    // Strict comparisons leave out points on a piece's edge. Samples start an
                    // eighth of a tile from the origin and advance by a quarter, so they miss
                    // edges lying on quarter tiles from it.
                    int covering = pieces.Count(q => p.X > q.Min.X && p.X < q.Max.X && p.Y > q.Min.Y && p.Y < q.Max.Y);
                    // A gap in the floor shows as 0 where 1 is expected, an overlap as 2, and a
                    // piece reaching past the floor as 1 where 0 is expected.
                    Assert.True(covering == (LocationFile.OnFloor(d, p) ? 1 : 0),
                        $"location {d.Level}: ({x}, {z}) is drawn {covering} times");
                }
        }
    }

    [Fact]
    public void No_two_walls_share_a_patch_of_their_tops()
    {
        var (game, locations) = Registered();
        using var _g = game;
        foreach (var d in locations.Values)
        {
            var layout = LocationLayout.Of(d);
            // Outer walls come first, so an index in the failure message at or above their count
            // belongs to the location's own walls.
            var boxes = layout.OuterWalls.Select(w => (w.Min, w.Max)).Concat(d.Walls.Select(w => (w.Min, w.Max))).ToList();
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    // Length of the shared stretch: the smaller maximum minus the larger minimum.
                    // Spans 0 to 2 and 1.5 to 4 give 0.5; touching walls give 0 and separate ones
                    // a negative number.
                    float x = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
                    float z = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
                    // Both stretches must be positive for the tops to share an area. The small
                    // tolerance lets walls that meet edge to edge pass despite rounding.
                    Assert.False(x > 1e-3f && z > 1e-3f, $"location {d.Level}: walls {i} and {j} overlap, their tops would flicker");
                }
        }
    }

    [Fact]
    public void Props_stand_along_the_walls_off_every_path_and_clear_of_everyone_and_the_same_every_time()
    {
        var (game, locations) = Registered();
        using var _g = game;
        foreach (var d in locations.Values)
        {
            var scene = Load(game, d.Level);
            var dressing = scene.Owner.GetComponent<LocationDressing>()!;
            Assert.NotEmpty(dressing.Props);
            var nav = game.World.GetSystem<NavigationSystem>()!;
            var start = scene.Heroine.Position;

            // The ways the automatic player and the zombies walk, found here by the grid.
            var ways = new List<(Vector3, Vector3)>();
            // Reused by each walk; its corners are copied into the list of ways before the next
            // path is calculated.
            var path = new NavPath();
            void Walk(Vector3 a, Vector3 b)
            {
                Assert.True(nav.CalculatePath(a, b, path));
                for (int i = 0; i + 1 < path.Corners.Count; i++) ways.Add((path.Corners[i], path.Corners[i + 1]));
            }
            var finish = game.World.FindWithTag("FinishRoom")!.Position;
            // Steps are matched to their data by index, so the scene must keep the data's order.
            // Kinds without a place are dropped, as nobody walks to them.
            var steps = scene.Steps.Where((s, i) => StepKinds.HasPlace(d.Steps[i].Kind)).Select(s => s.Position).ToList();
            var previous = start;
            // Chained in order: start to first step, step to step, then the last step to the
            // finish room. With no steps it is one walk from start to finish.
            foreach (var s in steps.Append(finish)) { Walk(previous, s); previous = s; }
            foreach (var s in scene.SpawnPoints) Walk(s.Position, start);
            foreach (var z in scene.Zombies) Walk(start, z.Position);

            var people = scene.SpawnPoints.Select(s => s.Position)
                .Concat(scene.Zombies.Select(z => z.Position))
                .Concat(scene.Allies.Select(a => a.Owner.Position))
                .Concat(steps).Append(start).Append(finish).ToList();
            // Props and placements are paired by index, so both lists must keep the same order.
            foreach (var (prop, placed) in dressing.Props.Zip(dressing.Placements))
            {
                // The footprint grows with the prop's scale, so larger props must stand further
                // from paths and people.
                float reach = PropKit.Footprint(placed.Kind) * placed.Scale;
                var at = prop.Position;
                Assert.True(LocationFile.OnFloor(d, new Vector2(at.X, at.Z)), $"location {d.Level}: a {placed.Kind} off the floor");
                Assert.False(d.Corridors.Any(c => c.Contains(new Vector2(at.X, at.Z))), $"location {d.Level}: a {placed.Kind} in a corridor");
                foreach (var (a, b) in ways)
                    Assert.True(SceneryPlanner.DistanceToSegment(at, a, b) >= reach + 0.5f,
                        $"location {d.Level}: a {placed.Kind} at ({at.X}, {at.Z}) stands on a path");
                // Distance is measured on the ground plane, ignoring height.
                foreach (var p in people)
                    Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) >= reach + 1.5f,
                        $"location {d.Level}: a {placed.Kind} at ({at.X}, {at.Z}) crowds ({p.X}, {p.Z})");
                // Decoration only: nothing the grid, the bodies or the camera's test could bump into.
                Assert.Empty(prop.GetComponentsInChildren<Collider>());
            }

            // Planning again from the same inputs must give equal placements in the same order, so
            // the planner may not depend on anything that changes between calls.
            var again = SceneryPlanner.Plan(d, scene.Layout, scene.Chapter, nav);
            Assert.Equal(dressing.Placements, again);
        }
    }

    [Fact]
    public void The_surface_textures_repeat_without_a_seam_in_a_few_close_tones()
    {
        foreach (var kind in Enum.GetValues<SurfaceKind>())
        {
            var t = SurfaceTextures.Make(kind);
            int n = t.Width;
            // First channel of the pixel at column x and row y, with four bytes per pixel stored
            // row by row. The width serves for both axes, so the texture must be square.
            byte V(int x, int y) => t.Pixels[(y * n + x) * 4];
            // Across the wrap (last column to first, last row to first) the picture changes no
            // more than between two neighbouring columns or rows inside it.
            double Step(Func<int, (int, int, int, int)> pair)
            {
                double sum = 0;
                for (int i = 0; i < n; i++) { var (ax, ay, bx, by) = pair(i); sum += Math.Abs(V(ax, ay) - V(bx, by)); }
                return sum / n;
            }
            // Averages the column step plus the row step over neighbours 1 and 2 up to n - 2 and n
            // - 1, giving a sum comparable with the seam's.
            double inside = Enumerable.Range(1, n - 2).Average(c => Step(i => (c, i, c + 1, i)) + Step(i => (i, c, i, c + 1)));
            double seam = Step(i => (n - 1, i, 0, i)) + Step(i => (i, n - 1, i, 0));
            // The fixed 4 keeps nearly flat textures from failing on tiny differences: an inside
            // step of 2 allows a seam of 9, and one of 0 still allows 4.
            Assert.True(seam <= inside * 2.5 + 4, $"{kind}: seam {seam:0.0} against {inside:0.0} inside");
            // A few tones of grey that the material's colour tints, none black.
            var tones = Enumerable.Range(0, n * n).Select(i => t.Pixels[i * 4]).ToArray();
            Assert.True(tones.Min() > 100, $"{kind}: too dark ({tones.Min()})");
            Assert.True(tones.Distinct().Count() >= 3, $"{kind}: flat");
            Assert.Equal(t.Pixels, SurfaceTextures.Make(kind).Pixels);
        }
    }
}
