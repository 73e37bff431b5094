/*
 * Turns the JSON of a location into a LocationData and refuses it at the first rule it breaks.
 * Load reads the bytes and hands them to Parse, which deserializes them and passes the result to
 * Check; Check answers with the problem as text, and Parse throws that together with the path.
 * ToJson goes the other way with the same options. The order inside Check matters, since later
 * tests index or look up what earlier ones accepted: rooms before corridors and places, characters
 * before allies, characters, allies and props before steps. LocationLayout builds its tile grid
 * through the same OnFloor that judges the places here.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Duskblade.Engine.Math;
using Duskblade.Game.Core;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>
/// Reads and checks a location file (data/locations/NN.json). A file is used whole or not at
/// all: anything malformed or inconsistent (an unknown field, a place off the floor, a step naming
/// a character that is not there…) throws <see cref="DataFileException"/> naming the file and
/// the problem.
/// </summary>
public static partial class LocationFile
{
    public const string Folder = "locations";

    /// <summary>
    /// Shared by Parse and ToJson, so the names written are the names read. Disallow turns a
    /// misspelt field into an error where it would otherwise be dropped silently, and Strict
    /// refuses numbers in quotes. Comments are skipped on reading, so a file loaded and written
    /// back loses them.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>The file of a level: data/locations/07.json for level 7.</summary>
    public static string PathOf(string dataDirectory, int level) =>
        Path.Combine(dataDirectory, Folder, level.ToString("00", CultureInfo.InvariantCulture) + ".json");

    public static LocationData Load(string path)
    {
        return Parse(DataFileException.ReadBytes(path), path);
    }

    /// <summary>
    /// The path only names the file in the errors; nothing is opened here.
    /// </summary>
    public static LocationData Parse(byte[] json, string path)
    {
        LocationData? data;
        try
        {
            data = JsonSerializer.Deserialize<LocationData>(json, Json);
        }
        catch (JsonException e)
        {
            throw new DataFileException(path, "is not a valid location: " + e.Message);
        }
        // The JSON text "null" is valid and deserializes to null without an exception, so it has
        // to be stopped before Check reads from it.
        if (data == null) throw new DataFileException(path, "holds no location");
        var problem = Check(data);
        if (problem != null) throw new DataFileException(path, problem);
        return data;
    }

    /// <summary>The location as the file holds it; short lists of numbers (places, sizes) stay on one line.</summary>
    public static string ToJson(LocationData data) =>
        NumberList().Replace(JsonSerializer.Serialize(data, Json), m =>
            "[" + string.Join(", ", m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) + "]");

    /// <summary>
    /// Matches brackets around nothing but number characters, commas and white space, so lists of
    /// objects or of quoted strings keep their indented form. ToJson splits the group at its commas
    /// and joins it again: 3 and 4.5 on two lines become [3, 4.5].
    /// </summary>
    [GeneratedRegex(@"\[\s*([-0-9.eE+,\s]+?)\s*\]")]
    private static partial Regex NumberList();

    /// <summary>The first problem of the location, or null when it can be built.</summary>
    public static string? Check(LocationData d)
    {
        if (d.Level < 1) return "\"level\" must be 1 or more";
        if (d.Kind != LocationKinds.Attack && d.Kind != LocationKinds.Stealth)
            return $"\"kind\" must be \"{LocationKinds.Attack}\" or \"{LocationKinds.Stealth}\", not \"{d.Kind}\"";
        // Written as a negated "greater than zero" so that NaN fails too. The finite test is
        // needed because a number such as 1e99 is valid JSON but overflows a float to infinity.
        if (!(d.WallHeight > 0 && float.IsFinite(d.WallHeight))) return "\"wallHeight\" must be a positive number";
        foreach (var (name, value) in new[] { ("floor", d.Look.Floor), ("corridor", d.Look.Corridor), ("wall", d.Look.Wall), ("light", d.Look.Light) })
            if (!Rgba.TryParseHex(value, out _)) return $"look.{name} \"{value}\" is not a colour \"#rrggbb\"";

        // Corridors must join two different rooms, so without a room there could be no floor at
        // all and LocationLayout would have no bounds to work from.
        if (d.Rooms.Count == 0) return "a location needs at least one room";
        for (int i = 0; i < d.Rooms.Count; i++)
            if (RectProblem(d.Rooms[i]) is { } p) return $"room {i} ({d.Rooms[i].Name}): {p}";
        for (int i = 0; i < d.Corridors.Count; i++)
        {
            var c = d.Corridors[i];
            if (RectProblem(c) is { } p) return $"corridor {i}: {p}";
            // The length is tested first, so both indexes exist by the time they are compared.
            // With three rooms, [0, 2] passes while [0, 3] and [1, 1] are refused.
            if (c.Joins.Length != 2 || c.Joins.Any(r => r < 0 || r >= d.Rooms.Count) || c.Joins[0] == c.Joins[1])
                return $"corridor {i}: \"joins\" must name two different rooms";
        }
        for (int i = 0; i < d.Walls.Count; i++)
            if (RectProblem(d.Walls[i]) is { } p) return $"wall {i}: {p}";
        if (d.StartRoom < 0 || d.StartRoom >= d.Rooms.Count) return $"\"startRoom\" {d.StartRoom} is not a room";
        if (d.FinishRoom < 0 || d.FinishRoom >= d.Rooms.Count) return $"\"finishRoom\" {d.FinishRoom} is not a room";

        // The test shared by everything that stands somewhere; "what" opens the message so the
        // author can find the entry.
        string? Place(PlaceData place, string what)
        {
            if (place.At.Length != 2 || !place.At.All(float.IsFinite)) return $"{what}: \"at\" must be [x, z]";
            if (!float.IsFinite(place.Yaw)) return $"{what}: \"yaw\" must be a number";
            // The vector's Y holds the world's z, as in the rectangles it is compared with.
            var p = new Vector2(place.At[0], place.At[1]);
            if (!OnFloor(d, p)) return $"{what}: ({p.X}, {p.Y}) is not on the floor";
            return null;
        }

        for (int i = 0; i < d.SpawnPoints.Count; i++)
            if (Place(d.SpawnPoints[i], $"spawn point {i}") is { } p) return p;
        for (int i = 0; i < d.Zombies.Count; i++)
        {
            if (Place(d.Zombies[i], $"zombie {i}") is { } p) return p;
            if (!d.Zombies[i].Template.StartsWith("Zombies/", StringComparison.Ordinal))
                return $"zombie {i}: \"template\" must be a template of the folder \"Zombies\", not \"{d.Zombies[i].Template}\"";
        }

        // Filled here and looked up by the allies and the dialog steps below, so this loop must
        // run before theirs. Ids differ by case.
        var npcIds = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < d.Npcs.Count; i++)
        {
            var n = d.Npcs[i];
            if (string.IsNullOrWhiteSpace(n.Id)) return $"character {i} has no \"id\"";
            if (!npcIds.Add(n.Id)) return $"character id \"{n.Id}\" appears twice";
            if (string.IsNullOrWhiteSpace(n.Name)) return $"character \"{n.Id}\" has no \"name\"";
            if (n.Phrases.Count == 0 || n.Phrases.Any(string.IsNullOrWhiteSpace)) return $"character \"{n.Id}\" needs phrase keys";
            if (Place(n, $"character \"{n.Id}\"") is { } p) return p;
        }

        // None is allowed as long as no kiss step asks for one.
        int senpai = 0;
        for (int i = 0; i < d.Allies.Count; i++)
        {
            var a = d.Allies[i];
            if (Place(a, $"ally {i}") is { } p) return p;
            if (a.Senpai) senpai++;
            if (a.Npc != null && !npcIds.Contains(a.Npc)) return $"ally {i} carries the character \"{a.Npc}\", who is not in the location";
        }
        if (senpai > 1) return "only one ally can be the senpai";

        for (int i = 0; i < d.ZombieDoors.Count; i++)
        {
            if (Place(d.ZombieDoors[i], $"zombie door {i}") is { } p) return p;
            if (d.ZombieDoors[i].Open.Length != 3 || !d.ZombieDoors[i].Open.All(float.IsFinite)) return $"zombie door {i}: \"open\" must be [x, y, z]";
        }

        var props = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < d.Props.Count; i++)
        {
            var pr = d.Props[i];
            // A blank name stops at the first half and never enters the set; Add returns false for
            // a name already there.
            if (string.IsNullOrWhiteSpace(pr.Name) || !props.Add(pr.Name)) return $"prop {i} needs a name of its own";
            if (pr.Size.Length != 3 || !pr.Size.All(v => v > 0 && float.IsFinite(v))) return $"prop \"{pr.Name}\": \"size\" must be [x, y, z] of positive numbers";
            if (!Rgba.TryParseHex(pr.Color, out _)) return $"prop \"{pr.Name}\": \"{pr.Color}\" is not a colour";
            if (Place(pr, $"prop \"{pr.Name}\"") is { } p) return p;
        }

        for (int i = 0; i < d.Steps.Count; i++)
        {
            var s = d.Steps[i];
            string what = $"step {i} ({s.Kind})";
            if (Array.IndexOf(StepKinds.All, s.Kind) < 0) return $"step {i}: unknown kind \"{s.Kind}\" (known: {string.Join(", ", StepKinds.All)})";
            // Kinds without a place skip this, so their "at" is not looked at.
            if (StepKinds.HasPlace(s.Kind) && Place(s, what) is { } p) return p;
            // Each case matches only when its step is wrong, so a good step falls through, as does
            // a kind that has no case. A new kind with fields of its own needs a case here.
            switch (s.Kind)
            {
                case StepKinds.Dialog when s.Npc == null || !npcIds.Contains(s.Npc):
                    return $"{what}: the character \"{s.Npc}\" is not in the location";
                case StepKinds.Take when string.IsNullOrWhiteSpace(s.Card):
                    return $"{what}: names no \"card\" to pick up";
                case StepKinds.Kiss when senpai == 0:
                    return $"{what}: no ally is the senpai";
                // The pattern refuses a missing list as well as an empty one.
                case StepKinds.SetActive when s.Objects is not { Count: > 0 } || s.Objects.Any(o => !props.Contains(o)):
                    return $"{what}: \"objects\" must name props of the location";
                case StepKinds.Enable when s.Hide == null || s.Show == null || !props.Contains(s.Hide) || !props.Contains(s.Show):
                    return $"{what}: \"hide\" and \"show\" must name props of the location";
                case StepKinds.StealthDoor when s.Open is not { Length: 3 } || !s.Open.All(float.IsFinite) || !(s.Duration > 0):
                    return $"{what}: needs \"open\" [x, y, z] and a positive \"duration\"";
                case StepKinds.OpenDoor when s.Open is not { Length: 3 } || !s.Open.All(float.IsFinite):
                    return $"{what}: needs \"open\" [x, y, z]";
            }
        }

        // "And" binds tighter than "or": the speed is tested only when given, while attack and
        // health must be at least 1.
        if (d.ZombieStats is { } zs && (zs.PAttack < 1 || zs.Health < 1 || zs.ASpeed is { } swing && !(swing > 0 && float.IsFinite(swing))))
            return "\"zombieStats\" needs a positive \"pAttack\" and \"health\" (and a positive \"aSpeed\" when given)";

        if (d.IsStealth)
        {
            if (d.Stealth == null) return "a stealth level needs \"stealth\" settings";
            if (!(d.Stealth.StealthZombieRadius > 0) || !(d.Stealth.StealthZombieSpeed > 0)) return "stealth settings must be positive";
            // PlayerKit counts every earlier level that has attack settings as paying coins and
            // experience, so a stray block would distort its sums.
            if (d.Attack != null) return "a stealth level has no \"attack\" settings";
        }
        else
        {
            if (d.Attack == null) return "an attack level needs \"attack\" settings";
            if (d.Stealth != null) return "an attack level has no \"stealth\" settings";
            // A level that can never spawn or never reach its count would never start its steps.
            if (d.Attack.MaxZombieOnScene < 1) return "\"maxZombieOnScene\" must be 1 or more";
            if (d.Attack.MaxZombie < d.Zombies.Count) return $"\"maxZombie\" {d.Attack.MaxZombie} is less than the {d.Zombies.Count} placed zombies";
            // "maxZombie" counts the placed zombies too: with 10 and 3 placed, 7 are left to spawn
            // and need a point; with 3 and 3 none is needed.
            if (d.Attack.MaxZombie > d.Zombies.Count && d.SpawnPoints.Count == 0) return "zombies are to spawn but there is no spawn point";
            if (d.Zombies.Count > d.Attack.MaxZombieOnScene) return "more zombies are placed than may be alive at once";
        }
        return null;
    }

    /// <summary>
    /// Gives the problem without saying whose it is; the callers add the room, corridor or wall. It
    /// runs on rooms and corridors before any place is tested against them.
    /// </summary>
    private static string? RectProblem(RectData r)
    {
        if (r.At.Length != 2 || !r.At.All(float.IsFinite)) return "\"at\" must be [x, z]";
        if (r.Size.Length != 2 || !r.Size.All(v => v > 0 && float.IsFinite(v))) return "\"size\" must be [width, depth] of positive numbers";
        return null;
    }

    /// <summary>Whether the point lies on a room's or a corridor's floor.</summary>
    public static bool OnFloor(LocationData d, Vector2 p)
    {
        // Overlapping rectangles do no harm, as the first hit decides.
        foreach (var r in d.Rooms) if (r.Contains(p)) return true;
        foreach (var c in d.Corridors) if (c.Contains(p)) return true;
        return false;
    }
}
