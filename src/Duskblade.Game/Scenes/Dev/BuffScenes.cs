using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// Scenes to try the buffs in the window: "buffs" (location 2, where the health and protection
/// buffs start by themselves as soon as a video is ready) and "buff-panel" (the buff panel
/// other screens place, over an empty yard).
/// </summary>
public static class BuffScenes
{
    public const string Buffs = "buffs";
    public const string BuffPanel = "buff-panel";

    /// <summary>Registers both scenes; call after <see cref="LocationBuilder.RegisterAll"/> (the first needs its templates).</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Buffs, BuildBuffs);
        world.Scenes.Register(BuffPanel, BuildBuffPanel);
    }

    private static void BuildBuffs(World world)
    {
        LocationData data;
        try { data = LocationFile.Load(LocationFile.PathOf(world.DataDirectory, 2)); }
        catch (DataFileException e)
        {
            Log.Error("The buffs scene needs location 2: " + e.Message);
            return;
        }
        LocationBuilder.Build(world, data, GameServices.Current.Autoplay);
        using var _ = world.BeginBuild();
        world.CreateObject("Starts Two Buffs").AddComponent<StartsBuffs>(s => s.ids = [1, 2]);
    }

    private static void BuildBuffPanel(World world)
    {
        using var _ = world.BeginBuild();
        var root = DemoStage.Build(world, new Rgba(0.3f, 0.3f, 0.36f));
        AdsBuilder.Build(world, root);
        BuffPanelBuilder.Build(root);
        if (GameServices.Current.Autoplay) world.CreateObject("Starts Two Buffs").AddComponent<StartsBuffs>(s => s.ids = [3, 4]);
    }

    /// <summary>Presses the slots of the given buffs, one after the other, each as soon as a video is ready.</summary>
    public sealed class StartsBuffs : Component
    {
        public int[] ids = [];
        private int next;

        protected override void Update()
        {
            if (next >= ids.Length) return;
            var slot = World.FindObjectsOfType<VesperUI_SpellSlot>().Find(s => s.spellInfo?.ID == ids[next]);
            if (slot == null || slot.IsWaitingForVideo) return;
            if (slot.cooldownHandle is { IsOnCooldown: true }) { next++; return; }
            if (slot.ads != null && slot.ads.IsRewardedLoad(false)) slot.OnClickButton();
        }
    }
}
