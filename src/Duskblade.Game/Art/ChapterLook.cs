using System.Numerics;
using Duskblade.Engine.Math;

namespace Duskblade.Game.Art;

public enum TimeOfDay { Morning, Noon, Dusk, Dawn, Night }

public enum SurfaceKind { Stone, Wood, Grass, Dirt }

public enum PropKind { Fence, Crate, Barrel, Tree, Rock, Lantern, Ruin }

/// <summary>
/// How one chapter of eight locations looks (docs/ART.md): its time of day with the sun's place
/// and strength, the sky and fog, the surfaces its floors and walls are made of and the props
/// that stand in it. The floor, path, wall and sun colours come with each location's file.
/// </summary>
public sealed record ChapterLook
{
    public required int Chapter { get; init; }
    public required string Name { get; init; }
    public required TimeOfDay TimeOfDay { get; init; }
    /// <summary>Degrees of the sun above the horizon.</summary>
    public required float SunElevation { get; init; }
    /// <summary>Degrees of the sun's bearing about the vertical.</summary>
    public required float SunAzimuth { get; init; }
    public required float SunIntensity { get; init; }
    public required Rgba Ambient { get; init; }
    public required Rgba SkyZenith { get; init; }
    public required Rgba SkyHorizon { get; init; }
    public required Rgba Clouds { get; init; }
    public required float CloudCover { get; init; }
    public required Rgba Fog { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }
    public required Rgba Accent { get; init; }
    public required SurfaceKind Floor { get; init; }
    public required SurfaceKind Path { get; init; }
    public required SurfaceKind Wall { get; init; }
    /// <summary>The props of the chapter; one listed twice stands twice as often.</summary>
    public required PropKind[] Props { get; init; }

    /// <summary>Rotation of the sun's object: it shines down along its forward from its elevation and bearing.</summary>
    public Quaternion SunRotation => MathUtil.Euler(SunElevation, SunAzimuth, 0);
}
