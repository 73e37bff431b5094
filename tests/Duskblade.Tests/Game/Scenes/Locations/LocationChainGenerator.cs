using System.Numerics;
using Duskblade.Game.Economy;
using Duskblade.Game.Levels;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Scenes.Locations;

/// <summary>
/// Writes the chain of 40 locations from a seed per level: rooms on a lattice joined by a
/// winding path of corridors (more rooms as the chain goes on), inner walls in the larger
/// rooms, zombie dens behind doors, the placed zombies and spawn points, allies to protect,
/// the talking characters of the story and the script steps. The output is committed as
/// data/locations/NN.json and the story's texts as the "locNN.…" keys of data/strings.en.json;
/// the files are the game's data, this is only how they were first written.
/// </summary>
internal static class LocationChainGenerator
{
    private const int Spacing = 18;

    private sealed record Chapter(string Name, string Floor, string Corridor, string Wall, string Light);

    private static readonly Chapter[] Chapters =
    [
        new("Ashford Fields", "#56683f", "#6b5a3f", "#7a6a58", "#f5ead6"),
        new("Cinder Mines", "#4a4038", "#3a322c", "#5c4a3e", "#f0c89a"),
        new("Drowned Marsh", "#3c5650", "#33443f", "#4d5e58", "#c8e0dc"),
        new("Bone Citadel", "#8a8474", "#6e6a5e", "#b0a890", "#e8e4f0"),
        new("Duskheart", "#3e3048", "#2e2436", "#5a4466", "#d8b0e8"),
    ];

    public static int ChapterOf(int level) => (level - 1) / 8 + 1;

    /// <summary>One level in four sneaks instead of fights.</summary>
    public static bool IsStealth(int level) => level % 4 == 3;

    public static (List<LocationData> Locations, SortedDictionary<string, string> Texts) Generate()
    {
        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var list = new List<LocationData>();
        var items = ItemCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "data", ItemCatalogue.FileName));
        for (int level = 1; level <= LocationBuilder.LocationCount; level++)
        {
            var d = Generate(level, texts);
            var kit = PlayerKit.For(list.ToDictionary(l => l.Level), items, level);
            d.ZombieStats = d.IsStealth ? GuardStatsFor(level, kit) : ZombieStatsFor(level, kit);
            list.Add(d);
        }
        return (list, texts);
    }

    /// <summary>Zombie blows it takes to fell a heroine at full health: more as there are more of them to fight through.</summary>
    public static int BlowsToFell(int level) => System.Math.Max(12, 3 * KillGoal(level) / 2 + 4);

    /// <summary>How many zombies an attack level has her kill.</summary>
    public static int KillGoal(int level) => 4 + (int)(level * 1.1f);

    /// <summary>How many zombies of an attack level may be alive at once.</summary>
    public static int OnScene(int level) => System.Math.Min(3 + level / 5, 10);
    /// <summary>Swings of hers it takes to fell a zombie.</summary>
    public static int SwingsPerZombie(int level) => 4 + level / 10;

    /// <summary>
    /// The zombies' own strength in a location, from what a player who played the chain so far
    /// would bring (the experience and the items the earlier locations' coins buy): after the
    /// level's scaling a zombie fells her in about <see cref="BlowsToFell"/> blows and falls to
    /// about <see cref="SwingsPerZombie"/> of her swings.
    /// </summary>
    public static ZombieStatsData ZombieStatsFor(int level, PlayerKit kit)
    {
        var (damage, protection, health) = kit.Stats();
        float rate = LevelController.RateOf(level);
        // A blow takes attack × 10 ÷ protection; the attack level makes it round(rate^1.7 × attack × 0.65).
        double attack = (double)health * protection / (10.0 * BlowsToFell(level)) / (0.65 * Math.Pow(rate, 1.7));
        // The level makes health round(rate × health × 0.5).
        double life = (double)SwingsPerZombie(level) * damage / (0.5 * rate);
        int pAttack = Math.Max(1, (int)Math.Round(attack));
        // Late in the chain a whole point of attack is too much: the swing slows to make up for it.
        float? swing = pAttack > attack * 1.15 ? MathF.Max(0.35f, MathF.Round(0.7f * (float)(attack / pAttack), 2)) : null;
        return new ZombieStatsData { PAttack = pAttack, Health = Math.Max(5, 5 * (int)Math.Round(life / 5)), ASpeed = swing };
    }

    /// <summary>Guard blows it takes to fell her in a stealth level: few, a capture is her fall.</summary>
    public const int GuardBlowsToFell = 4;

    /// <summary>
    /// A stealth level's guards as they stand: the stealth level does not scale its zombies, so
    /// their strength is the blow itself. A guard that catches her fells a heroine at full health
    /// in about <see cref="GuardBlowsToFell"/> blows; without sword or potions while crouching she
    /// cannot fight it off, only keep out of its sight. Their health is what
    /// <see cref="SwingsPerZombie"/> of her swings take, should she fight one anyway.
    /// </summary>
    public static ZombieStatsData GuardStatsFor(int level, PlayerKit kit)
    {
        var (damage, protection, health) = kit.Stats();
        // A blow takes attack × 10 ÷ protection (whole numbers): round up so four blows do it.
        int pAttack = (int)Math.Ceiling((double)health * protection / (10.0 * GuardBlowsToFell));
        return new ZombieStatsData { PAttack = pAttack, Health = SwingsPerZombie(level) * damage };
    }

    public static LocationData Generate(int level, IDictionary<string, string> texts)
    {
        int seed = 7919 * level + 17;
        var rnd = new Random(seed);
        var chapter = Chapters[ChapterOf(level) - 1];
        bool stealth = IsStealth(level);
        var d = new LocationData
        {
            Level = level,
            Kind = stealth ? LocationKinds.Stealth : LocationKinds.Attack,
            Seed = seed,
            Chapter = ChapterOf(level),
            Title = $"{chapter.Name} {(level - 1) % 8 + 1}",
            Look = new LocationLook { Floor = chapter.Floor, Corridor = chapter.Corridor, Wall = chapter.Wall, Light = chapter.Light },
            WallHeight = 2.5f,
        };

        // ------------------------------------------------ rooms along a winding path
        int roomCount = 3 + level / 8;
        var cells = Walk(rnd, roomCount);
        for (int i = 0; i < cells.Count; i++)
        {
            int w = i == 0 ? 10 : 10 + 2 * rnd.Next(0, 3);
            int dp = i == 0 ? 10 : 10 + 2 * rnd.Next(0, 3);
            var centre = new Vector2(cells[i].X * Spacing + rnd.Next(-1, 2), cells[i].Y * Spacing + rnd.Next(-1, 2));
            d.Rooms.Add(new RoomData { Name = i == 0 ? "Start" : i == cells.Count - 1 ? "Finish" : $"Hall {i}", At = [centre.X, centre.Y], Size = [w, dp] });
        }
        d.StartRoom = 0;
        d.FinishRoom = cells.Count - 1;
        for (int i = 1; i < cells.Count; i++) d.Corridors.Add(Corridor(d.Rooms, i - 1, i));

        // Inner walls in the larger middle rooms, leaving three metres free at both ends.
        for (int i = 1; i < d.Rooms.Count - 1; i++)
        {
            var r = d.Rooms[i];
            if (r.Size[0] < 12 && r.Size[1] < 12) continue;
            bool alongX = r.Size[0] >= r.Size[1];
            float length = (alongX ? r.Size[0] : r.Size[1]) - 6;
            // Off the middle, so the room's middle stays free and the wall makes two lanes of unequal width.
            float side = rnd.Next(2) == 0 ? -2.5f : 2.5f;
            d.Walls.Add(new WallData { At = alongX ? [r.At[0], r.At[1] + side] : [r.At[0] + side, r.At[1]], Size = alongX ? [length, 1] : [1, length] });
        }

        // A zombie den behind a door off a middle room, in every other attack level from the fourth on,
        // except where villagers wait: there the zombies come in the open, where she can head them
        // off (the den's door opens only for zombies, so she could be shut in behind one she chased).
        int den = -1;
        if (!stealth && level >= 4 && level % 2 == 0 && !Protects(level))
        {
            var taken = new HashSet<(int, int)>(cells.Select(c => (c.X, c.Y)));
            for (int i = 1; i < cells.Count - 1 && den < 0; i++)
                foreach (var (dx, dz) in Directions(rnd))
                {
                    var cell = (cells[i].X + dx, cells[i].Y + dz);
                    if (taken.Contains(cell)) continue;
                    // A den is small, so it sits near the room it opens from, not at the next lattice point.
                    var near = new Vector2(d.Rooms[i].At[0] + dx * 11, d.Rooms[i].At[1] + dz * 11);
                    d.Rooms.Add(new RoomData { Name = "Den", At = [near.X, near.Y], Size = [6, 6] });
                    den = d.Rooms.Count - 1;
                    var corridor = Corridor(d.Rooms, i, den);
                    d.Corridors.Add(corridor);
                    bool alongX = dx != 0;
                    // Halfway between the room's edge and the den's; its front (where zombies stand to open it) faces the den.
                    var doorAt = new Vector2(d.Rooms[i].At[0] + dx * (d.Rooms[i].Size[0] / 2 + 8) / 2, d.Rooms[i].At[1] + dz * (d.Rooms[i].Size[1] / 2 + 8) / 2);
                    if (alongX) doorAt.Y = corridor.At[1]; else doorAt.X = corridor.At[0];
                    d.ZombieDoors.Add(new ZombieDoorData { At = [doorAt.X, doorAt.Y], Yaw = YawOf(-dx, -dz), Open = [3, 0, 0] });
                    break;
                }
        }

        var used = new List<Vector2>();
        Vector2 Spot(int room, float margin = 2f, float awayFromZombies = 0f) => TrySpot(room, margin, awayFromZombies)!.Value;
        // With a rule where it may stand, null when no try meets it.
        Vector2? TrySpot(int room, float margin = 2f, float awayFromZombies = 0f, Func<Vector2, bool>? mayStand = null)
        {
            var r = d.Rooms[room];
            for (int tries = 0; ; tries++)
            {
                var p = new Vector2(
                    MathF.Round(r.Min.X + margin + rnd.NextSingle() * (r.Size[0] - 2 * margin), 1),
                    MathF.Round(r.Min.Y + margin + rnd.NextSingle() * (r.Size[1] - 2 * margin), 1));
                // Allies stand out of the placed zombies' sight and off the spawn points, or they fall before she comes.
                float away = tries < 150 ? awayFromZombies : 0f;
                bool clear = d.Walls.All(w => !w.Contains(p, -1.5f)) && used.All(u => Vector2.Distance(u, p) > 1.8f)
                    && d.Zombies.All(z => Vector2.Distance(new Vector2(z.At[0], z.At[1]), p) > away)
                    && d.SpawnPoints.All(z => Vector2.Distance(new Vector2(z.At[0], z.At[1]), p) > away);
                if (mayStand != null && !mayStand(p))
                {
                    if (tries > 200) return null;
                    continue;
                }
                if (clear || tries > 200) { used.Add(p); return p; }
            }
        }
        float Yaw() => rnd.Next(0, 8) * 45f;
        var middle = Enumerable.Range(1, d.FinishRoom).ToList(); // every room after the start, finish included
        used.Add(d.Rooms[0].Center);

        // ------------------------------------------------ zombies
        string Template() => $"Zombies/Zombie{rnd.Next(1, 4)}";
        if (stealth)
        {
            int guards = 3 + level / 5;
            float radius = MathF.Round(2.5f + level * 0.04f, 2);
            // Guards keep to the middle rooms, out of sight of the doorways she must pass, of the
            // lanes round the inner walls and of
            // the finish room's middle, where her last step and the portal are: a room can be
            // crept round them. The finish room behind the closing door is hers.
            var watched = new List<Vector2> { d.Rooms[d.FinishRoom].Center };
            foreach (var c in d.Corridors)
                foreach (int r in c.Joins)
                    watched.Add(Vector2.Clamp(c.Center, d.Rooms[r].Min, d.Rooms[r].Max));
            var guarded = middle.Where(r => r != d.FinishRoom).ToList();
            var lanes = Lanes(d);
            for (int i = 0; i < guards; i++)
            {
                // Nor beside an inner wall, whose ends are the only lanes through its room, nor so
                // near the straight way from doorway to doorway that she brushes their sight.
                var p = TrySpot(guarded[i % guarded.Count], 1.2f, mayStand: q => watched.All(w => Vector2.Distance(w, q) > radius + StealthClearance)
                    && d.Walls.All(w => Vector2.Distance(Vector2.Clamp(q, w.Min, w.Max), q) > radius + StealthClearance)
                    && lanes.All(l => DistanceToSegment(q, l.From, l.To) > radius + LaneClearance));
                if (p is not { } at) continue; // the room has no such place left: one guard fewer
                d.Zombies.Add(new ZombieData { Template = Template(), At = [at.X, at.Y], Yaw = Yaw() });
            }
            d.Stealth = new StealthData { StealthZombieRadius = radius, StealthZombieSpeed = 0.6f };
        }
        else
        {
            int onScene = OnScene(level);
            int total = KillGoal(level);
            int placed = System.Math.Min(onScene, 2 + level / 6);
            for (int i = 0; i < placed; i++)
            {
                var p = Spot(middle[i % middle.Count]);
                d.Zombies.Add(new ZombieData { Template = Template(), At = [p.X, p.Y], Yaw = Yaw() });
            }
            var spawnRooms = den >= 0 ? new List<int> { den, den } : new List<int>();
            // Where Kaito waits in the finish room, no zombie comes out beside him: one on its way
            // to the villagers would take him instead.
            spawnRooms.AddRange(middle.Skip(middle.Count > 1 ? 1 : 0).Where(r => !(SenpaiHere(level) && r == d.FinishRoom)));
            foreach (var room in spawnRooms.Take(4))
            {
                var p = Spot(room, room == den ? 1.5f : 2f);
                d.SpawnPoints.Add(new PlaceData { At = [p.X, p.Y], Yaw = Yaw() });
            }
            d.Attack = new AttackData { MaxZombie = total, MaxZombieOnScene = onScene };
        }

        // ------------------------------------------------ story, allies, steps
        var story = Story.For(level);
        foreach (var (key, text) in story.Texts) texts[key] = text;
        NpcData Npc(string id, string name, bool auto, int room, bool standing = true)
        {
            var p = Spot(room);
            var n = new NpcData
            {
                Id = id, Name = name, AutoTalk = auto, Standing = standing, At = [p.X, p.Y], Yaw = 180,
                Phrases = story.Texts.Keys.Where(k => k.StartsWith($"{Story.Prefix(level)}.{id}.", StringComparison.Ordinal)).ToList(),
            };
            d.Npcs.Add(n);
            return n;
        }
        if (story.Opening is { } opening) Npc(opening.Id, opening.Name, auto: true, room: 0);

        bool protect = Protects(level);
        bool senpaiHere = SenpaiHere(level);
        if (protect)
        {
            // The villagers huddle in the start room, behind her: the zombies sent after them come
            // from the far rooms, through the halls she fights in, so she can meet them on the way
            // (they walk as fast as she runs; one she only follows she never catches).
            int villagers = 1 + level / 14;
            for (int i = 0; i < villagers; i++)
            {
                var p = Spot(d.StartRoom, awayFromZombies: AllyClearance);
                d.Allies.Add(new AllyData { Name = $"Villager {i + 1}", At = [p.X, p.Y], Yaw = Yaw() });
            }
        }
        if (senpaiHere)
        {
            var p = Spot(d.FinishRoom, awayFromZombies: AllyClearance);
            var kaito = new AllyData { Name = "Kaito", Senpai = true, NeedFear = false, At = [p.X, p.Y], Yaw = 180 };
            if (story.AfterTalk != null)
            {
                var n = Npc(story.AfterTalk.Id, story.AfterTalk.Name, auto: false, room: d.FinishRoom, standing: false);
                n.At = [p.X, p.Y];
                kaito.Npc = n.Id;
            }
            d.Allies.Add(kaito);
        }

        // The steps run once the fight is won (attack) or from the start (stealth).
        if (stealth)
        {
            // A door on the way into the finish room opens for her and closes behind her.
            var c = d.Corridors[d.FinishRoom - 1];
            var from = cells[d.FinishRoom - 1];
            var to = cells[d.FinishRoom];
            d.Steps.Add(new StepData { Kind = StepKinds.StealthDoor, At = [c.At[0], c.At[1]], Yaw = YawOf(to.X - from.X, to.Y - from.Y), Open = [3, 0, 0], Duration = 1f });
        }
        else if (d.Rooms.Count > 2)
        {
            var p = Spot(1);
            d.Steps.Add(new StepData { Kind = StepKinds.Point, At = [p.X, p.Y] });
        }
        if (story.Card is { } card)
        {
            var p = Spot(System.Math.Max(1, d.FinishRoom - 1));
            d.Steps.Add(new StepData { Kind = StepKinds.Take, Card = card, At = [p.X, p.Y], Yaw = Yaw() });
            // Taking it lights the lanterns of the finish room.
            var lanterns = new List<string>();
            for (int i = 0; i < 2; i++)
            {
                var q = Spot(d.FinishRoom, 1.2f);
                string name = $"Lantern {i + 1}";
                d.Props.Add(new PropData { Name = name, At = [q.X, q.Y], Size = [0.3f, 1.6f, 0.3f], Color = "#ffd070", Active = false });
                lanterns.Add(name);
            }
            d.Steps.Add(new StepData { Kind = StepKinds.SetActive, Active = true, Objects = lanterns });
        }
        if (level % 8 == 0)
        {
            // A chapter ends: the rubble that closed the way on is cleared.
            var q = Spot(d.FinishRoom, 2f);
            d.Props.Add(new PropData { Name = "Rubble", At = [q.X, q.Y], Size = [2f, 0.6f, 1.2f], Color = "#5a5048" });
            d.Props.Add(new PropData { Name = "Way On", At = [q.X, q.Y], Size = [0.2f, 2.2f, 0.2f], Color = "#80e0ff", Active = false });
            d.Steps.Add(new StepData { Kind = StepKinds.Enable, Hide = "Rubble", Show = "Way On" });
        }
        if (story.Kiss)
        {
            var senpai = d.Allies.First(a => a.Senpai);
            d.Steps.Add(new StepData { Kind = StepKinds.Kiss, At = [senpai.At[0], senpai.At[1] - 1.2f], Yaw = 0 });
        }
        if (story.Closing is { } closing)
        {
            var n = Npc(closing.Id, closing.Name, auto: true, room: d.FinishRoom, standing: false);
            d.Steps.Add(new StepData { Kind = StepKinds.Dialog, Npc = n.Id, At = n.At, Yaw = 180 });
        }
        {
            // Last of all she walks to the middle of the finish room, where the portal opens.
            var f = d.Rooms[d.FinishRoom];
            d.Steps.Add(new StepData { Kind = StepKinds.Point, At = [f.At[0], f.At[1]] });
        }
        return d;
    }

    /// <summary>An attack level where frightened villagers wait for her to clear the way.</summary>
    private static bool Protects(int level) => !IsStealth(level) && level % 4 == 2;

    /// <summary>Kaito waits in the finish room (a kiss, or a milestone of the story).</summary>
    private static bool SenpaiHere(int level) => level >= 10 && (level == 10 || Story.For(level).Kiss || level % 10 == 0);

    /// <summary>Metres beyond a stealth guard's sight kept free round the doorways and the finish room's middle.</summary>
    public const float StealthClearance = 1f;

    /// <summary>Metres beyond a stealth guard's sight kept free of the straight ways between a room's doorways (her body and a step).</summary>
    public const float LaneClearance = 0.6f;

    /// <summary>The straight ways across each room between every two of its doorways.</summary>
    public static List<(Vector2 From, Vector2 To)> Lanes(LocationData d)
    {
        var lanes = new List<(Vector2, Vector2)>();
        for (int r = 0; r < d.Rooms.Count; r++)
        {
            var doors = d.Corridors.Where(c => c.Joins.Contains(r)).Select(c => Vector2.Clamp(c.Center, d.Rooms[r].Min, d.Rooms[r].Max)).ToList();
            for (int a = 0; a < doors.Count; a++)
                for (int b = a + 1; b < doors.Count; b++) lanes.Add((doors[a], doors[b]));
        }
        return lanes;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>How far an ally stands from the placed zombies, which stand idle till someone comes into their sight (3.2 m).</summary>
    private const float AllyClearance = 5f;

    /// <summary>The yaw that faces along a lattice direction.</summary>
    private static float YawOf(int dx, int dz) => (dx, dz) switch { (1, 0) => 90, (-1, 0) => 270, (0, -1) => 180, _ => 0 };

    private static List<(int X, int Y)> Walk(Random rnd, int count)
    {
        while (true)
        {
            var cells = new List<(int X, int Y)> { (0, 0) };
            var taken = new HashSet<(int, int)> { (0, 0) };
            while (cells.Count < count)
            {
                var last = cells[^1];
                var next = Directions(rnd).Select(d => (last.X + d.Item1, last.Y + d.Item2)).FirstOrDefault(c => !taken.Contains(c), (int.MinValue, 0));
                if (next.Item1 == int.MinValue) break;
                cells.Add(next);
                taken.Add(next);
            }
            if (cells.Count == count) return cells;
        }
    }

    private static List<(int, int)> Directions(Random rnd)
    {
        var list = new List<(int, int)> { (1, 0), (0, 1), (-1, 0), (0, -1) };
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rnd.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>A corridor three metres wide from room a to room b (neighbours along x or z), reaching a metre into each.</summary>
    private static CorridorData Corridor(List<RoomData> rooms, int a, int b)
    {
        var ra = rooms[a];
        var rb = rooms[b];
        bool alongX = MathF.Abs(rb.At[0] - ra.At[0]) > MathF.Abs(rb.At[1] - ra.At[1]);
        if (alongX)
        {
            var (left, right) = ra.At[0] < rb.At[0] ? (ra, rb) : (rb, ra);
            float x0 = left.Max.X - 1, x1 = right.Min.X + 1;
            float lo = MathF.Max(left.Min.Y, right.Min.Y), hi = MathF.Min(left.Max.Y, right.Max.Y);
            float z = MathF.Floor((lo + hi) / 2f) + 0.5f;
            return new CorridorData { Joins = [a, b], At = [(x0 + x1) / 2f, z], Size = [x1 - x0, 3] };
        }
        else
        {
            var (low, high) = ra.At[1] < rb.At[1] ? (ra, rb) : (rb, ra);
            float z0 = low.Max.Y - 1, z1 = high.Min.Y + 1;
            float lo = MathF.Max(low.Min.X, high.Min.X), hi = MathF.Min(low.Max.X, high.Max.X);
            float x = MathF.Floor((lo + hi) / 2f) + 0.5f;
            return new CorridorData { Joins = [a, b], At = [x, (z0 + z1) / 2f], Size = [3, z1 - z0] };
        }
    }
}
