using System.Numerics;
using System.Text.Json.Serialization;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>
/// One location as authored in data/locations/NN.json: its kind, its floor plan (rooms joined by
/// corridors, with a few inner walls; the outer walls follow the floor's edge), where the heroine
/// starts and the portal appears, where zombies come from and stand, the allies, the doors, the
/// talking characters and the script steps in the order they run.
///
/// Places are given as [x, z] on the floor (y is 0); turns ("yaw") in degrees about the vertical.
/// </summary>
public sealed class LocationData
{
    /// <summary>The level number; the level object is named by it and the scene is its decimal text.</summary>
    public int Level { get; set; }
    /// <summary>"attack" or "stealth".</summary>
    public string Kind { get; set; } = "";
    /// <summary>The seed the layout was generated from (kept so it can be generated again).</summary>
    public int Seed { get; set; }
    /// <summary>The part of the story the location belongs to; it picks the look.</summary>
    public int Chapter { get; set; }
    /// <summary>A short name shown to the player.</summary>
    public string Title { get; set; } = "";
    public LocationLook Look { get; set; } = new();
    public float WallHeight { get; set; } = 2.5f;

    public List<RoomData> Rooms { get; set; } = new();
    public List<CorridorData> Corridors { get; set; } = new();
    /// <summary>Walls standing inside rooms (the outer walls are made from the floor's edge).</summary>
    public List<WallData> Walls { get; set; } = new();
    /// <summary>Index into <see cref="Rooms"/> of the room the heroine starts in.</summary>
    public int StartRoom { get; set; }
    /// <summary>Index into <see cref="Rooms"/> of the room the portal opens in.</summary>
    public int FinishRoom { get; set; }

    public List<PlaceData> SpawnPoints { get; set; } = new();
    public List<ZombieData> Zombies { get; set; } = new();
    public List<AllyData> Allies { get; set; } = new();
    public List<ZombieDoorData> ZombieDoors { get; set; } = new();
    public List<NpcData> Npcs { get; set; } = new();
    /// <summary>Decorations the steps switch on and off (lanterns, banners, rubble); they block nothing.</summary>
    public List<PropData> Props { get; set; } = new();
    public List<StepData> Steps { get; set; } = new();

    /// <summary>Attack levels: the zombies to kill and how many may be alive at once.</summary>
    public AttackData? Attack { get; set; }
    /// <summary>Stealth levels: how near and how fast the zombies sense her.</summary>
    public StealthData? Stealth { get; set; }
    /// <summary>
    /// The zombies' own strength here, whatever their template: an attack level scales it by its
    /// rate (and the hard round) as each zombie joins; a stealth level uses it as it is. Absent:
    /// the templates' own values.
    /// </summary>
    public ZombieStatsData? ZombieStats { get; set; }

    [JsonIgnore]
    public bool IsStealth => Kind == LocationKinds.Stealth;
}

public static class LocationKinds
{
    public const string Attack = "attack";
    public const string Stealth = "stealth";
}

public sealed class LocationLook
{
    /// <summary>Floor colour, "#rrggbb".</summary>
    public string Floor { get; set; } = "#4c5446";
    /// <summary>Corridor floor colour, "#rrggbb".</summary>
    public string Corridor { get; set; } = "#3f463a";
    /// <summary>Wall colour, "#rrggbb".</summary>
    public string Wall { get; set; } = "#6b625a";
    /// <summary>Sunlight colour, "#rrggbb".</summary>
    public string Light { get; set; } = "#f2e6d9";
}

/// <summary>An axis-aligned rectangle of floor: centre [x, z] and its size along x and z.</summary>
public class RectData
{
    public float[] At { get; set; } = [];
    public float[] Size { get; set; } = [];

    [JsonIgnore]
    public Vector2 Center => At.Length == 2 ? new Vector2(At[0], At[1]) : Vector2.Zero;
    [JsonIgnore]
    public Vector2 Extent => Size.Length == 2 ? new Vector2(Size[0], Size[1]) : Vector2.Zero;
    [JsonIgnore]
    public Vector2 Min => Center - Extent / 2f;
    [JsonIgnore]
    public Vector2 Max => Center + Extent / 2f;

    public bool Contains(Vector2 p, float margin = 0f) =>
        p.X >= Min.X + margin && p.X <= Max.X - margin && p.Y >= Min.Y + margin && p.Y <= Max.Y - margin;
}

public sealed class RoomData : RectData
{
    public string Name { get; set; } = "";
}

public sealed class CorridorData : RectData
{
    /// <summary>The two rooms the corridor joins (indices into the rooms).</summary>
    public int[] Joins { get; set; } = [];
}

public sealed class WallData : RectData
{
}

/// <summary>A place on the floor with a facing.</summary>
public class PlaceData
{
    public float[] At { get; set; } = [];
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float Yaw { get; set; }

    [JsonIgnore]
    public Vector3 Position => At.Length == 2 ? new Vector3(At[0], 0f, At[1]) : Vector3.Zero;
}

public sealed class ZombieData : PlaceData
{
    /// <summary>A template of the resource folder "Zombies", e.g. "Zombies/Zombie2".</summary>
    public string Template { get; set; } = "";
}

public sealed class AllyData : PlaceData
{
    public string Name { get; set; } = "";
    /// <summary>The ally who takes part in the kiss scene.</summary>
    public bool Senpai { get; set; }
    /// <summary>Stays frightened until the level is complete (false: cheerful from the start).</summary>
    public bool NeedFear { get; set; } = true;
    /// <summary>Stands frightened (false: rests instead).</summary>
    public bool NoRest { get; set; } = true;
    /// <summary>Optional: the id of a talking character the ally carries (talks after the level is complete).</summary>
    public string? Npc { get; set; }
}

/// <summary>A door that slides open while zombies stand in front of it.</summary>
public sealed class ZombieDoorData : PlaceData
{
    /// <summary>The open place, local to the door's closed place: [x, y, z].</summary>
    public float[] Open { get; set; } = [];
}

/// <summary>A decoration: a box of <see cref="Size"/> [x, y, z] standing at its place.</summary>
public sealed class PropData : PlaceData
{
    public string Name { get; set; } = "";
    public float[] Size { get; set; } = [];
    public string Color { get; set; } = "#c8a050";
    /// <summary>Shown from the start.</summary>
    public bool Active { get; set; } = true;
}

/// <summary>A talking character.</summary>
public sealed class NpcData : PlaceData
{
    /// <summary>Names it within the location (steps and allies refer to it).</summary>
    public string Id { get; set; } = "";
    /// <summary>The speaker's name as shown in the dialogue window.</summary>
    public string Name { get; set; } = "";
    /// <summary>Starts talking by itself when the heroine is near; otherwise talks after the level is complete.</summary>
    public bool AutoTalk { get; set; }
    /// <summary>Keys of the localisation table, in the order spoken.</summary>
    public List<string> Phrases { get; set; } = new();
    /// <summary>Stands in the scene from the start (false: only a dialog step or an ally brings it).</summary>
    public bool Standing { get; set; } = true;
}

public static class StepKinds
{
    /// <summary>Walk to a place (a trigger volume).</summary>
    public const string Point = "point";
    /// <summary>Talk to a character (its id in <see cref="StepData.Npc"/>).</summary>
    public const string Dialog = "dialog";
    /// <summary>Pick up an object (a card named <see cref="StepData.Card"/>).</summary>
    public const string Take = "take";
    /// <summary>The kiss scene with the senpai.</summary>
    public const string Kiss = "kiss";
    /// <summary>Switch listed objects on or off.</summary>
    public const string SetActive = "setActive";
    /// <summary>Hide one object and show another.</summary>
    public const string Enable = "enable";
    /// <summary>A door that opens for the heroine and closes behind her.</summary>
    public const string StealthDoor = "stealthDoor";
    /// <summary>A space door that no one opens until its turn, which opens it for good.</summary>
    public const string OpenDoor = "openDoor";

    public static readonly string[] All = [Point, Dialog, Take, Kiss, SetActive, Enable, StealthDoor, OpenDoor];

    /// <summary>Steps the heroine has to walk to.</summary>
    public static bool HasPlace(string kind) => kind is Point or Take or Kiss or StealthDoor or Dialog;
}

public sealed class StepData : PlaceData
{
    public string Kind { get; set; } = "";
    /// <summary>Dialog: the id of the character to talk to.</summary>
    public string? Npc { get; set; }
    /// <summary>Take: the name of the object picked up.</summary>
    public string? Card { get; set; }
    /// <summary>Take: the heroine's animation trigger (default "Take").</summary>
    public string? Trigger { get; set; }
    /// <summary>SetActive: the flag to set; Enable: unused.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Active { get; set; }
    /// <summary>SetActive: names of props to switch.</summary>
    public List<string>? Objects { get; set; }
    /// <summary>Enable: the prop hidden and the prop shown.</summary>
    public string? Hide { get; set; }
    public string? Show { get; set; }
    /// <summary>StealthDoor: the open place relative to the closed one [x, y, z], and the slide's seconds.</summary>
    public float[]? Open { get; set; }
    public float? Duration { get; set; }
}

public sealed class AttackData
{
    public int MaxZombie { get; set; }
    public int MaxZombieOnScene { get; set; }
}

public sealed class ZombieStatsData
{
    /// <summary>Attack before scaling (a blow takes attack × 10 ÷ protection from her health).</summary>
    public int PAttack { get; set; }
    /// <summary>Health before scaling.</summary>
    public int Health { get; set; }
    /// <summary>Playback speed of the attack swing (the templates' is 0.7); absent keeps the template's.</summary>
    public float? ASpeed { get; set; }
}

public sealed class StealthData
{
    public float StealthZombieRadius { get; set; }
    public float StealthZombieSpeed { get; set; }
}
