/*
 * Holds the fixed looks of the five chapters and the arithmetic that leads from a location's
 * number to one of them. ChapterOfLevel turns the number into a chapter, and Of turns the chapter
 * into its entry in All. ChapterOfLevel has no upper limit, so the two rely on Of's clamp: level
 * 41 gives chapter 6, which Of brings back to the fifth look. Callers share the same records, so a
 * write into a Props array would show wherever that look is used.
 */
using Duskblade.Engine.Math;

namespace Duskblade.Game.Art;

/// <summary>The five chapters' looks of docs/ART.md, and the one a location of the chain wears.</summary>
public static class ChapterLooks
{
    /// <summary>
    /// ChapterOfLevel subtracts 1 before dividing by this, so levels 1 to 8 give chapter 1 and
    /// level 9 gives chapter 2. Levels of zero or below are held at the first chapter. Changing the
    /// number moves every chapter boundary after the first location.
    /// </summary>
    public const int LocationsPerChapter = 8;

    /// <summary>The sun of a stealth level: cold and dim, so she creeps through the dark.</summary>
    public static readonly Rgba StealthLight = new(0.55f, 0.59f, 0.69f, 1f);

    /// <summary>
    /// A string that does not parse becomes grey instead of throwing, so a mistyped colour in the
    /// table shows up only on screen.
    /// </summary>
    private static Rgba Hex(string s) => Rgba.TryParseHex(s, out var c) ? c : Rgba.Gray;

    /// <summary>
    /// Of picks by position (chapter - 1) and does not read the Chapter property, so the entries
    /// must stay in chapter order without gaps. The list must not be empty either, or the clamp's
    /// lower bound of 1 would exceed its upper bound and throw.
    /// </summary>
    public static readonly IReadOnlyList<ChapterLook> All = new[]
    {
        new ChapterLook
        {
            // FogStart stays below FogEnd in each entry. Fence and Tree each fill two of the seven
            // places in Props, so an even pick would give either of them 2 times in 7.
            Chapter = 1, Name = "Ashford Fields", TimeOfDay = TimeOfDay.Morning,
            SunElevation = 52, SunAzimuth = 35, SunIntensity = 1.05f, Ambient = new Rgba(0.42f, 0.46f, 0.5f),
            SkyZenith = Hex("#6fa8dc"), SkyHorizon = Hex("#d8ecf5"), Clouds = Hex("#ffffff"), CloudCover = 0.45f,
            Fog = Hex("#cfe0e6"), FogStart = 28, FogEnd = 80, Accent = Hex("#e0b84a"),
            Floor = SurfaceKind.Grass, Path = SurfaceKind.Dirt, Wall = SurfaceKind.Wood,
            Props = new[] { PropKind.Fence, PropKind.Fence, PropKind.Crate, PropKind.Barrel, PropKind.Tree, PropKind.Tree, PropKind.Rock },
        },
        new ChapterLook
        {
            Chapter = 2, Name = "Cinder Mines", TimeOfDay = TimeOfDay.Dusk,
            SunElevation = 18, SunAzimuth = 250, SunIntensity = 0.95f, Ambient = new Rgba(0.34f, 0.28f, 0.3f),
            SkyZenith = Hex("#3b2a3a"), SkyHorizon = Hex("#c4704a"), Clouds = Hex("#e0a080"), CloudCover = 0.5f,
            Fog = Hex("#5a3e34"), FogStart = 22, FogEnd = 60, Accent = Hex("#ff8a3a"),
            Floor = SurfaceKind.Dirt, Path = SurfaceKind.Wood, Wall = SurfaceKind.Stone,
            Props = new[] { PropKind.Crate, PropKind.Crate, PropKind.Barrel, PropKind.Lantern, PropKind.Lantern, PropKind.Rock },
        },
        new ChapterLook
        {
            Chapter = 3, Name = "Drowned Marsh", TimeOfDay = TimeOfDay.Dawn,
            SunElevation = 12, SunAzimuth = 100, SunIntensity = 0.8f, Ambient = new Rgba(0.4f, 0.46f, 0.46f),
            SkyZenith = Hex("#587a80"), SkyHorizon = Hex("#b8ccc4"), Clouds = Hex("#d8e4e0"), CloudCover = 0.75f,
            Fog = Hex("#9fb6ae"), FogStart = 16, FogEnd = 50, Accent = Hex("#8fbf6a"),
            Floor = SurfaceKind.Grass, Path = SurfaceKind.Wood, Wall = SurfaceKind.Stone,
            Props = new[] { PropKind.Tree, PropKind.Tree, PropKind.Rock, PropKind.Rock, PropKind.Lantern, PropKind.Ruin },
        },
        new ChapterLook
        {
            Chapter = 4, Name = "Bone Citadel", TimeOfDay = TimeOfDay.Noon,
            SunElevation = 72, SunAzimuth = 20, SunIntensity = 1.0f, Ambient = new Rgba(0.46f, 0.46f, 0.5f),
            SkyZenith = Hex("#8e9ab8"), SkyHorizon = Hex("#e6e2da"), Clouds = Hex("#f4f2ee"), CloudCover = 0.3f,
            Fog = Hex("#d6d2c8"), FogStart = 26, FogEnd = 75, Accent = Hex("#a8323a"),
            Floor = SurfaceKind.Stone, Path = SurfaceKind.Stone, Wall = SurfaceKind.Stone,
            Props = new[] { PropKind.Ruin, PropKind.Ruin, PropKind.Rock, PropKind.Lantern, PropKind.Barrel, PropKind.Crate },
        },
        new ChapterLook
        {
            Chapter = 5, Name = "Duskheart", TimeOfDay = TimeOfDay.Night,
            SunElevation = 40, SunAzimuth = 300, SunIntensity = 0.75f, Ambient = new Rgba(0.3f, 0.26f, 0.38f),
            SkyZenith = Hex("#160f24"), SkyHorizon = Hex("#5a3a6a"), Clouds = Hex("#6a4a80"), CloudCover = 0.35f,
            Fog = Hex("#3a2a48"), FogStart = 18, FogEnd = 55, Accent = Hex("#c080ff"),
            Floor = SurfaceKind.Stone, Path = SurfaceKind.Dirt, Wall = SurfaceKind.Stone,
            Props = new[] { PropKind.Ruin, PropKind.Ruin, PropKind.Lantern, PropKind.Rock, PropKind.Tree },
        },
    };

    /// <summary>The look of chapter <paramref name="chapter"/> (1 … 5); chapters past the last wear the last one's.</summary>
    public static ChapterLook Of(int chapter) => All[System.Math.Clamp(chapter, 1, All.Count) - 1];

    /// <summary>The chapter a location of the chain belongs to: eight locations each, from 1.</summary>
    public static int ChapterOfLevel(int level) => System.Math.Max(0, level - 1) / LocationsPerChapter + 1;
}
