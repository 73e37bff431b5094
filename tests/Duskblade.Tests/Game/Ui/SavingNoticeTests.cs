/*
 * Collects the UI draw list with the saving notice up and checks its last two entries. The list is
 * in drawing order, so whatever comes last lies on top: the notice's text must be the final entry,
 * with its band just before it.
 */
using Duskblade.Engine.Ui;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class SavingNoticeTests
{
    [Fact]
    public void The_notice_that_nothing_is_saved_is_drawn_over_the_HUD_at_the_top_in_every_scene()
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        LocationBuilder.RegisterAll(world);
        // The notice goes up before a scene is loaded, so it cannot depend on a location's own UI.
        SavingNotice.Show(world, "the data folder is read-only");
        SavingNotice.Show(world, "the data folder is read-only"); // said twice, shown once
        var items = new List<UiDrawItem>();
        foreach (var scene in new[] { "1", "2" })
        {
            Assert.True(SceneChange.Load(world, scene));
            // Location 1 opens with a talk that hides the HUD until its window is up: wait for it.
            for (int frame = 0; frame < 300 && items.Count <= 2; frame++)
            {
                world.StepFrames(1);
                UiSystem.For(world).CollectDrawList(items);
            }
            // The notice accounts for two entries, its text and its band, so a third one shows
            // that the location draws something too.
            Assert.True(items.Count > 2, "the location's HUD or talk is drawn too");
            var top = items[^1];
            Assert.Equal(UiDrawKind.Text, top.Kind);
            Assert.StartsWith("Progress is not being saved: the data folder is read-only.", top.Text.ToString());
            Assert.True(top.Y < 60, $"the notice stands at the top (y {top.Y})");
            Assert.True(items[^2].Kind is UiDrawKind.Rect or UiDrawKind.Sprite, "on its own dark band");
            Assert.Single(items, i => i.Text.Span.StartsWith("Progress is not being saved"));
        }
    }
}
