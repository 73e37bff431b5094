using System.Diagnostics;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Game.Art;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>
/// Dresses a location with its chapter's props once the scene is built: the planner needs the
/// navigation grid, which is made from the finished floors and walls, so this runs at the
/// scene's start (before its first frame), never again.
/// </summary>
public sealed class LocationDressing : Component
{
    public LocationData Data { get; set; } = null!;
    public LocationLayout Layout { get; set; } = null!;
    public ChapterLook Look { get; set; } = null!;
    public PropKit.Materials Materials { get; set; } = null!;

    /// <summary>The props as placed, and the object they stand under.</summary>
    public List<PropPlacement> Placements { get; private set; } = new();
    public List<SceneObject> Props { get; } = new();
    public SceneObject Root { get; set; } = null!;

    /// <summary>Seconds the planning and building took (a part of the location's load).</summary>
    public double BuildSeconds { get; private set; }

    protected override void Start()
    {
        long t0 = Stopwatch.GetTimestamp();
        var nav = World.GetOrAddSystem<NavigationSystem>();
        Placements = SceneryPlanner.Plan(Data, Layout, Look, nav);
        foreach (var p in Placements)
            Props.Add(PropKit.Build(World, p.Kind, p.Position, p.Yaw, p.Scale, Materials, Root));
        BuildSeconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }
}
