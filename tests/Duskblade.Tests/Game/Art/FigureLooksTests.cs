/*
 * Checks that the figure looks stay distinct and that the speaker lookup, the portrait lookup and
 * the live scenes all agree on them. The first tests compare the look table by itself. The later
 * ones build a world through GameFixture, load locations or spawn zombies, and read the
 * FigureRenderer on the resulting objects. A scene figure is tied back to its look by its Body, so
 * the uniqueness checked first is what makes the later comparisons meaningful.
 */
using Duskblade.Engine.Logging;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;
using Duskblade.Game.Levels;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Art;

public class FigureLooksTests
{
    /// <summary>What a player tells characters apart by: build, clothes, hair and colours.</summary>
    private static object Silhouette(FigureLook l) =>
        (l.HairStyle, l.Hair, l.Suit, l.Skin, l.Body.Garment, l.Body.Headwear, l.Body.Beard, l.Body.Girth, l.Body.Shoulders, l.Body.Hunch);

    [Fact]
    public void Every_look_is_its_own_and_friends_never_look_like_zombies()
    {
        var all = FigureLooks.All.ToList();
        Assert.Equal(all.Count, all.Select(l => l.Id).Distinct().Count());
        Assert.Equal(all.Count, all.Select(Silhouette).Distinct().Count());
        // A Body may belong to one look only, because the scene tests below identify a look by its
        // Body.
        Assert.Equal(all.Count, all.Select(l => l.Body).Distinct().Count());

        // The three zombies differ from each other in build and clothes, and all of them carry
        // the marks of the dead; no friend carries any of them.
        Assert.Equal(3, FigureLooks.Zombies.Select(z => (z.Body.Shoulders, z.Body.Garment, z.HairStyle, z.Suit)).Distinct().Count());
        Assert.All(FigureLooks.Zombies, z =>
        {
            Assert.True(z.Body.EyesGlow && z.Body.Torn, z.Id);
            Assert.True(z.Body.Hunch >= 15f && z.Body.ArmsReach > 0f && z.Body.Limp > 0f, z.Id);
            Assert.Null(z.Sword);
        });
        // The limits leave a gap: friends stay below a hunch of 10 and zombies start at 15, so
        // posture alone separates them, and a look between the two fails whichever side it is on.
        Assert.All(all.Where(l => l.Role != "zombie"), f =>
        {
            Assert.False(f.Body.EyesGlow || f.Body.Torn, f.Id);
            Assert.True(f.Body.Hunch < 10f && f.Body.ArmsReach == 0f && f.Body.Limp == 0f, f.Id);
        });
        // Only the heroine starts with a sword; her look has slots her equipment fills.
        Assert.Equal(["heroine"], all.Where(l => l.Sword != null).Select(l => l.Id));
        // Only helmet and hair are passed, so suit and sword have to fall back to the heroine's
        // own.
        var dressed = FigureLooks.Heroine.Dressed(helmet: new(0.6f, 0.6f, 0.65f), hair: new(0.9f, 0.8f, 0.3f));
        Assert.Equal((FigureLooks.Heroine.Suit, FigureLooks.Heroine.Sword), (dressed.Suit, dressed.Sword));
        Assert.NotNull(dressed.Helmet);
        Assert.NotEqual(FigureLooks.Heroine.Hair, dressed.Hair);
    }

    [Fact]
    public void Every_speaker_in_the_chain_has_a_look_of_its_own_the_same_wherever_it_speaks()
    {
        using var game = new GameFixture();
        // Keyed by the shown name and not by the id, so one character met under several ids or in
        // several locations must resolve to the same look instance.
        var byName = new Dictionary<string, FigureLook>();
        int speakers = 0;
        foreach (var data in LocationBuilder.RegisterAll(game.World).Values)
            foreach (var n in data.Npcs)
            {
                speakers++;
                var look = FigureLooks.ForSpeaker(n.Id);
                Assert.True(look != null, $"location {data.Level}: the speaker \"{n.Id}\" ({n.Name}) has no look");
                if (byName.TryGetValue(n.Name, out var seen)) Assert.Same(seen, look);
                else byName[n.Name] = look!;
            }
        // Keeps the loop from passing on an empty or nearly empty chain.
        Assert.True(speakers > 10);
        // Different characters, different looks.
        Assert.Equal(byName.Count, byName.Values.Distinct().Count());
        Assert.Contains(FigureLooks.Kaito, byName.Values);
    }

    /// <summary>
    /// The digit in "Portrait_kaito2" is dropped to reach "kaito", while the one in
    /// "Portrait_Zombie1" belongs to the id and stays. An unknown zombie, a bare prefix and a
    /// sprite without the prefix give null.
    /// </summary>
    [Theory]
    [InlineData("Portrait_rowan", "rowan")]
    [InlineData("Portrait_kaito2", "kaito")]
    [InlineData("Portrait_bram2", "bram")]
    [InlineData("Portrait_Zombie1", "zombie1")]
    [InlineData("Portrait_Zombie3", "zombie3")]
    [InlineData("Portrait_heroine", "heroine")]
    [InlineData("Portrait_Zombie4", null)]
    [InlineData("Portrait_", null)]
    [InlineData("Coin", null)]
    public void A_portrait_sprite_names_the_look_it_shows(string sprite, string? look) =>
        Assert.Equal(look, FigureLooks.ForPortrait(sprite)?.Id);

    [Fact]
    public void In_every_location_each_speaker_wears_its_look_and_its_portrait_shows_the_same_figure()
    {
        var game = new GameFixture();
        using var _ = game;
        // Capture begins before registration, so an error logged while registering or loading any
        // of the levels fails the last assertion.
        using var log = Log.Capture();
        var world = game.World;
        LocationBuilder.RegisterAll(world);
        foreach (int level in new[] { 1, 5, 10, 15, 24, 30, 40 })
        {
            Assert.True(world.LoadScene(level.ToString()));
            var scene = LocationScene.Of(world)!;
            Assert.NotEmpty(scene.Talkers);
            foreach (var (id, talk) in scene.Talkers)
            {
                // The renderer is looked up on the talker's parent, or on the talker's own object
                // when it has no parent.
                var figure = (talk.Owner.Parent ?? talk.Owner).GetComponent<FigureRenderer>();
                Assert.NotNull(figure);
                var look = FigureLooks.ForSpeaker(id)!;
                Assert.Same(look.Body, figure!.Body);
                Assert.Equal((look.Suit, look.Hair, look.Skin, look.Height), (figure.SuitMaterial.Color, figure.HairMaterial.Color, figure.SkinMaterial.Color, figure.Height));
                Assert.Same(look, FigureLooks.ForPortrait(talk.npcIcon!));
            }
            // Villagers the heroine protects each wear a villager's look; the zombies a zombie's.
            foreach (var ally in scene.Allies)
                Assert.NotNull(ally.GetComponent<FigureRenderer>()!.Body);
            // Allies whose body is not a villager's are filtered out first; among the rest, no two
            // in one location may share a body.
            var villagerBodies = scene.Allies.Select(a => a.GetComponent<FigureRenderer>()!.Body)
                .Where(b => FigureLooks.Villagers.Any(v => v.Body == b)).ToList();
            Assert.Equal(villagerBodies.Count, villagerBodies.Distinct().Count());
            foreach (var z in scene.Zombies)
                Assert.Contains(z.GetComponent<FigureRenderer>()!.Body, FigureLooks.Zombies.Select(l => l.Body));
        }
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
    }
}

public class ZombieColouringTests
{
    [Fact]
    public void A_spawned_zombie_always_wears_one_of_its_looks_colourings_so_the_window_has_made_its_meshes_beforehand()
    {
        using var game = new GameFixture();
        var world = game.World;
        // The fixed seed makes the colour draws repeatable, so the variation check below cannot
        // fail by chance.
        world.Random = new Random(5);
        Duskblade.Game.Scenes.FightTemplates.Register(world);
        // The index pairs look i with fight template i, so both lists must keep the same order.
        for (int i = 0; i < 3; i++)
        {
            var look = FigureLooks.Zombies[i];
            // Colours are kept as whole triples: a skin from one variant combined with a suit from
            // another is not in the set and fails.
            var variants = look.Variants().Select(v => (v.Skin, v.Suit, v.Legs)).ToHashSet();
            var seen = new HashSet<(Duskblade.Engine.Math.Rgba, Duskblade.Engine.Math.Rgba, Duskblade.Engine.Math.Rgba)>();
            for (int n = 0; n < 40; n++)
            {
                var zombie = world.Spawn(Duskblade.Game.Scenes.FightTemplates.Zombies[i], new System.Numerics.Vector3(n * 3, 0, i * 3))!;
                world.StepFrames(1);
                var f = zombie.GetComponent<FigureRenderer>()!;
                Assert.Same(look.Body, f.Body);
                var colouring = (f.SkinMaterial.Color, f.SuitMaterial.Color, f.LegsMaterial.Color);
                Assert.Contains(colouring, variants);
                seen.Add(colouring);
            }
            // The zombies of one look do vary.
            Assert.True(seen.Count > 1, look.Id);
        }
    }
}
