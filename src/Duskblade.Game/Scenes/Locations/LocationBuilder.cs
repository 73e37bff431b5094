using System.Globalization;
using System.Numerics;
using Duskblade.Game.Art;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Engine.Animation;
using Duskblade.Game.Core;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Templates;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>
/// Builds the location scenes "1" … "40" from their files. The order is the order the scene
/// wakes in: light, floors, walls, the navigation grid, the UI root with its HUD, the camera,
/// the heroine, the level object (named by the level number, tagged "Level"), then everything the
/// level looks after — spawn points, placed zombies, allies, doors, props, the script steps
/// (stored inactive until their turn) and the talking characters. The level object comes before
/// the zombies so it has published the heroine when they start.
/// </summary>
public static class LocationBuilder
{
    public const int LocationCount = 40;

    /// <summary>Name of the root object that carries <see cref="LocationScene"/>.</summary>
    public const string SceneObjectName = "Location";

    /// <summary>
    /// Layer of the door leaves. The navigation grid is made of the scenery on the default layer
    /// only, so a closed door is a passage to the grid (it is a body that moves, not a wall).
    /// </summary>
    public const int DoorLayer = 8;

    /// <summary>Radius of a step's trigger volume.</summary>
    public const float StepRadius = 1.5f;

    /// <summary>
    /// Reads data/locations/01.json … 40.json of the world's data folder and registers a scene
    /// for each, with the templates the scenes spawn. The files ship with the game, so a missing
    /// or broken one is a broken install: <see cref="DataFileException"/> naming the file and the
    /// problem, before any scene is registered (the chain would otherwise stop short of it).
    /// Returns the locations read.
    /// </summary>
    public static IReadOnlyDictionary<int, LocationData> RegisterAll(World world)
    {
        FightTemplates.Register(world);
        HeroineTemplate.Register(world);
        LevelTemplates.Register(world);
        AllyTemplate.Register(world);
        var read = new SortedDictionary<int, LocationData>();
        for (int level = 1; level <= LocationCount; level++)
        {
            var path = LocationFile.PathOf(world.DataDirectory, level);
            var data = LocationFile.Load(path);
            if (data.Level != level)
                throw new DataFileException(path, $"it holds level {data.Level}, not {level}");
            read[level] = data;
        }
        foreach (var data in read.Values) Register(world, data);
        return read;
    }

    /// <summary>Registers the scene of one location under its level number.</summary>
    public static void Register(World world, LocationData data) =>
        world.Scenes.Register(SceneName(data.Level), w => Build(w, data, GameServices.Current.Autoplay));

    public static string SceneName(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the location into the world (the caller holds the build batch, as a scene load does).</summary>
    /// <param name="autoplay">The heroine plays by herself (<see cref="AutoPlayer"/> and <see cref="LocationAutoPlayer"/>).</param>
    public static LocationScene Build(World world, LocationData data, bool autoplay = false)
    {
        using var batch = world.BeginBuild();
        var look = Look.Of(data.Look);
        var layout = LocationLayout.Of(data);

        var root = world.CreateObject(SceneObjectName);
        var scene = root.AddComponent<LocationScene>(s => { s.Data = data; s.Layout = layout; });

        var sun = world.CreateObject("Sun", new Vector3(0, 15, 0));
        sun.LocalEulerAngles = new Vector3(55, 35, 0);
        sun.AddComponent<Light>(l => { l.Color = look.Light; l.Intensity = 1.05f; });

        BuildFloors(world, data, look);
        BuildWalls(world, data, layout, look);
        var navigation = world.GetOrAddSystem<NavigationSystem>();
        navigation.BuildMask = LayerMask.Of(Layers.Default);
        navigation.Build(layout.Area(data.WallHeight));
        scene.Rooms = BuildRooms(world, data);

        var uiRoot = world.CreateObject("UI Root");
        uiRoot.Layer = Layers.Ui;
        // The first location shows the controls of the device in use.
        var hud = HudBuilder.Build(world, uiRoot, showControlHints: data.Level == 1);
        // Above the HUD and its freeze cover; it takes the HUD's talk button at its start.
        scene.DialogWindow = DialogWindowBuilder.Build(world, uiRoot);
        scene.DeathWindows = DeathWindowBuilder.Build(world, uiRoot);
        AdsBuilder.Build(world, uiRoot);
        // The stored volumes reach the mixer in every location, with or without a settings window.
        var music = world.CreateObject("Music", uiRoot);
        music.AddComponent<SoundPref>();
        music.AddComponent<MusicDirector>();
        world.CreateObject("Sounds", uiRoot).AddComponent<GameSounds>();
        scene.SceneFlow = SceneFlowBuilder.Build(world, uiRoot);
        scene.PauseMenu = PauseMenuBuilder.Build(world, uiRoot, scene.SceneFlow);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var orbit = camera.AddComponent<CameraNew>(c =>
        {
            c.Distance = 6f;
            c.RayTrace = new TraceInfo { Thickness = 0.2f, CollisionMask = LayerMask.Of(Layers.Default) };
        });

        var start = data.Rooms[data.StartRoom];
        var heroine = HeroineTemplate.Build(world);
        heroine.Position = new Vector3(start.Center.X, 0, start.Center.Y);
        var eye = world.CreateObject("CameraTarget", new Vector3(0, 1.6f, 0), heroine);
        orbit.Target = eye;
        camera.Position = eye.Position - Vector3.UnitZ * orbit.Distance;
        if (autoplay)
        {
            heroine.AddComponent<AutoPlayer>();
            heroine.AddComponent<LocationAutoPlayer>();
        }
        var player = heroine.GetComponent<PlayerController>()!;
        HudBuilder.Wire(hud, player, orbit);
        scene.Hud = hud;
        scene.Heroine = heroine;

        var level = world.CreateObject(SceneName(data.Level));
        level.Tag = LevelController.LevelTag;
        scene.LevelObject = level;
        // The scene has its own UI root (above), so the level spawns no second one.
        LevelController controller = data.IsStealth
            ? level.AddComponent<StealthLevelController>(l =>
            {
                l.gameUITemplate = null;
                l.stealthZombieRadius = data.Stealth!.StealthZombieRadius;
                l.stealthZombieSpeed = data.Stealth.StealthZombieSpeed;
            })
            : level.AddComponent<AttackLevelController>(l =>
            {
                l.gameUITemplate = null;
                l.maxZombie = data.Attack!.MaxZombie;
                l.maxZombieOnScene = data.Attack.MaxZombieOnScene;
                l.zombieBase = ZombieBaseOf(data);
            });
        scene.Level = controller;

        scene.SpawnPoints = data.SpawnPoints.Select((p, i) =>
        {
            var o = Place(world.CreateObject($"Spawn {i + 1}"), p);
            o.Tag = "Spawn";
            return o;
        }).ToList();

        scene.Zombies = new List<SceneObject>();
        foreach (var z in data.Zombies)
        {
            var o = world.Spawn(z.Template, z.Position, MathUtil.Euler(0, z.Yaw, 0));
            if (o == null) continue;
            // The attack level gives its zombies the location's strength as it scales them;
            // a stealth level leaves them as they are.
            if (data.IsStealth) ZombieBaseOf(data)?.ApplyTo(o.GetComponent<EnemyContext>());
            scene.Zombies.Add(o);
        }

        switch (controller)
        {
            case AttackLevelController attack: attack.instaZombies = scene.Zombies.ToArray(); break;
            case StealthLevelController stealth: stealth.instaZombies = scene.Zombies.ToArray(); break;
        }

        // The allies the level protects (the attack level loses when one of them dies), with the
        // characters they carry.
        var npcData = data.Npcs.ToDictionary(n => n.Id, StringComparer.Ordinal);
        scene.Talkers = new Dictionary<string, NPCController>(StringComparer.Ordinal);
        scene.Allies = new List<AllyController>();
        int villagers = 0;
        foreach (var a in data.Allies)
        {
            var o = world.Spawn(a.Senpai ? AllyTemplate.Senpai : AllyTemplate.Ally, a.Position, MathUtil.Euler(0, a.Yaw, 0));
            var ally = o?.GetComponent<AllyController>();
            if (o == null || ally == null) continue;
            o.Name = a.Name;
            // Each villager of a location its own look; a character an ally carries wears that character's.
            var figureLook = a.Npc != null ? FigureLooks.ForSpeakerOrVillager(a.Npc)
                : a.Senpai ? FigureLooks.Kaito
                : FigureLooks.Villagers[villagers++ % FigureLooks.Villagers.Count];
            if (o.GetComponent<FigureRenderer>() is { } allyFigure) figureLook.Apply(allyFigure);
            ally.noRest = a.NoRest;
            ally.needFear = a.NeedFear;
            scene.Allies.Add(ally);
            if (a.Npc != null) scene.Talkers[a.Npc] = AddTalk(o, npcData[a.Npc]);
        }
        if (controller is AttackLevelController protecting)
            protecting.instaAlly = scene.Allies.Select(a => (SceneObject?)a.Owner).ToArray();

        // Characters standing in the scene from the start. An ordinary one offers to talk once the level is complete.
        foreach (var n in data.Npcs)
        {
            if (!n.Standing || scene.Talkers.ContainsKey(n.Id)) continue;
            var figure = BuildCharacter(world, Place(world.CreateObject("NPC " + n.Name), n), n);
            var npc = AddTalk(figure, n);
            if (!npc.isAutoTalk) controller.OnLevelComplited.AddSceneListener(npc.OnLevelComplited);
            scene.Talkers[n.Id] = npc;
        }

        scene.ZombieDoors = data.ZombieDoors.Select((d, i) =>
        {
            var leaf = BuildDoor(world, $"Zombie Door {i + 1}", d, data, look);
            var open = new Vector3(d.Open[0], d.Open[1], d.Open[2]);
            leaf.AddComponent<DoorController>(c => c.toVectorPosition = open);
            return leaf;
        }).ToList();

        scene.Props = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var p in data.Props)
        {
            var o = Place(world.CreateObject(p.Name), p);
            Rgba.TryParseHex(p.Color, out var colour);
            var size = new Vector3(p.Size[0], p.Size[1], p.Size[2]);
            o.AddComponent<Renderer>(r => { r.Size = size; r.Offset = new Vector3(0, size.Y / 2f, 0); r.Color = colour; });
            o.SetActive(p.Active);
            scene.Props[p.Name] = o;
        }

        scene.Steps = new List<SceneObject>();
        var scripts = new List<BaseLevelScript?>();
        for (int i = 0; i < data.Steps.Count; i++)
        {
            var s = data.Steps[i];
            var o = Place(world.CreateObject($"Step {i + 1} {s.Kind}"), s);
            scene.Steps.Add(o);
            if (s.Kind == StepKinds.StealthDoor)
            {
                scripts.Add(BuildStealthDoor(world, o, s, data, look));
                continue;
            }
            if (StepKinds.HasPlace(s.Kind))
            {
                // A dialogue step's volume is its character's own.
                if (s.Kind != StepKinds.Dialog)
                    o.AddComponent<SphereCollider>(c => { c.Radius = StepRadius; c.IsTrigger = true; c.Center = new Vector3(0, 1f, 0); });
                // Steps the heroine walks to wait, switched off, for their turn.
                o.SetActive(false);
            }
            BaseLevelScript? step = s.Kind switch
            {
                StepKinds.Point => o.AddComponent<LevelPoint>(),
                StepKinds.Take => o.AddComponent<LevelShowAnotherObjects>(t =>
                {
                    t.card = BuildCard(world, o, s.Card!);
                    if (s.Trigger != null) t.trigger = s.Trigger;
                }),
                StepKinds.SetActive => o.AddComponent<ActionSetActive>(a =>
                {
                    a.active = s.Active;
                    a.sceneObjects = s.Objects!.Select(n => (SceneObject?)scene.Props[n]).ToArray();
                }),
                StepKinds.Enable => o.AddComponent<LevelEnable>(e =>
                {
                    e.objHide = scene.Props[s.Hide!];
                    e.objShow = scene.Props[s.Show!];
                }),
                StepKinds.Dialog => BuildDialogStep(world, scene, o, npcData[s.Npc!]),
                StepKinds.Kiss => BuildKissStep(world, scene, o),
                _ => MissingStep(data, i, s.Kind),
            };
            if (step != null) scripts.Add(step);
        }
        controller.scripts = scripts.ToArray();

        foreach (var n in data.Npcs)
            if (!scene.Talkers.ContainsKey(n.Id))
                Log.Warning($"Location {data.Level}: the character \"{n.Id}\" neither stands in the scene nor is brought by an ally or a step; nobody meets it");
        return scene;
    }

    /// <summary>The location's zombie strength, before the level's rate and round, or null to keep the templates' own.</summary>
    private static ZombieBaseStats? ZombieBaseOf(LocationData data) => data.ZombieStats is { } z
        ? new ZombieBaseStats { pAttack = z.PAttack, health = z.Health, aSpeed = z.ASpeed }
        : null;

    /// <summary>The portrait texture of a character.</summary>
    public static string PortraitOf(NpcData n) => "Portrait_" + n.Id;

    private static NPCController AddTalk(SceneObject figure, NpcData n) =>
        AllyTemplate.AddTalk(figure, n.Name, PortraitOf(n), n.Phrases, n.AutoTalk);

    /// <summary>
    /// A talking character's figure on <paramref name="o"/>: the character's own look with the
    /// allies' animation graph (its mouth moves while it talks). It has no physical body: zombies
    /// do not see it and it stands in nobody's way.
    /// </summary>
    private static SceneObject BuildCharacter(World world, SceneObject o, NpcData n)
    {
        o.AddComponent<AnimationController>(a => a.GraphPath = AllyTemplate.GraphFile);
        o.AddComponent<FigureRenderer>(FigureLooks.ForSpeakerOrVillager(n.Id).Apply);
        o.AddComponent<CharacterMood>();
        return o;
    }

    /// <summary>
    /// A dialogue step waits for its character's talk. A character nobody else brings stands on
    /// the step's object, so it appears when the step begins (the object is stored switched off).
    /// </summary>
    private static LevelDialog BuildDialogStep(World world, LocationScene scene, SceneObject step, NpcData n)
    {
        if (!scene.Talkers.TryGetValue(n.Id, out var npc))
        {
            var figure = BuildCharacter(world, world.CreateObject("NPC " + n.Name, step), n);
            npc = AddTalk(figure, n);
            scene.Talkers[n.Id] = npc;
        }
        return step.AddComponent<LevelDialog>(d => d.dialog = npc);
    }

    /// <summary>Where the camera frames the kiss from: beside the pair, a little above, looking across at them.</summary>
    public static readonly Vector3 KissCameraOffset = new(3.2f, 1.9f, 0.6f);

    /// <summary>
    /// The kiss scene: the step's object is the spot (its trigger volume), facing the senpai; she
    /// stands on its middle, the camera frames the two from the side and hearts rise between them.
    /// </summary>
    private static LevelKiss BuildKissStep(World world, LocationScene scene, SceneObject step)
    {
        var point = world.CreateObject("KissPoint", step);
        var cam = world.CreateObject("KissCamera", KissCameraOffset, step);
        var between = new Vector3(0f, 1.5f, 0.6f);
        cam.Rotation = MathUtil.LookRotation(Vector3.Transform(between - KissCameraOffset, step.Rotation), Vector3.UnitY);
        var hearts = world.CreateObject("Hearts", new Vector3(0f, 1.9f, 0.6f), step);
        hearts.AddComponent<ParticleBurst>(p => { p.ParticleSize = 0.08f; p.MaxParticles = 80; p.Gravity = new Vector3(0, 0.6f, 0); });
        var loop = hearts.AddComponent<ParticleLoop>();
        var senpai = scene.Allies.FirstOrDefault(a => a.Owner.Name == scene.Data.Allies.First(x => x.Senpai).Name);
        return step.AddComponent<LevelKiss>(k =>
        {
            k.senpai = senpai;
            k.point = point;
            k.camPos = cam;
            k.heartParticle = loop;
        });
    }

    private static SceneObject Place(SceneObject o, PlaceData p)
    {
        o.Position = p.Position;
        o.Rotation = MathUtil.Euler(0, p.Yaw, 0);
        return o;
    }

    private static void BuildFloors(World world, LocationData data, Look look)
    {
        void Floor(string name, RectData r, Material m)
        {
            var o = world.CreateObject(name, new Vector3(r.Center.X, 0, r.Center.Y));
            var size = new Vector3(r.Extent.X, 0.2f, r.Extent.Y);
            o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, -0.1f, 0); });
            o.AddComponent<Renderer>(x => { x.Size = size; x.Offset = new Vector3(0, -0.1f, 0); x.SharedMaterial = m; });
        }
        for (int i = 0; i < data.Rooms.Count; i++) Floor($"Floor {data.Rooms[i].Name}", data.Rooms[i], look.FloorMaterial);
        for (int i = 0; i < data.Corridors.Count; i++) Floor($"Corridor {i + 1}", data.Corridors[i], look.CorridorMaterial);
    }

    private static void BuildWalls(World world, LocationData data, LocationLayout layout, Look look)
    {
        float h = data.WallHeight;
        void Wall(string name, Vector2 min, Vector2 max)
        {
            var centre = (min + max) / 2f;
            var size = new Vector3(max.X - min.X, h, max.Y - min.Y);
            var o = world.CreateObject(name, new Vector3(centre.X, h / 2f, centre.Y));
            o.AddComponent<BoxCollider>(c => c.Size = size);
            o.AddComponent<Renderer>(r => { r.Size = size; r.SharedMaterial = look.WallMaterial; });
        }
        for (int i = 0; i < layout.OuterWalls.Count; i++) Wall($"Wall {i + 1}", layout.OuterWalls[i].Min, layout.OuterWalls[i].Max);
        for (int i = 0; i < data.Walls.Count; i++) Wall($"Inner Wall {i + 1}", data.Walls[i].Min, data.Walls[i].Max);
    }

    /// <summary>A marker object at every room's middle; the start and finish rooms carry their tags.</summary>
    private static List<SceneObject> BuildRooms(World world, LocationData data)
    {
        var rooms = new List<SceneObject>();
        for (int i = 0; i < data.Rooms.Count; i++)
        {
            var r = data.Rooms[i];
            var o = world.CreateObject("Room " + r.Name, new Vector3(r.Center.X, 0, r.Center.Y));
            if (i == data.StartRoom) o.Tag = "StartRoom";
            else if (i == data.FinishRoom) o.Tag = "FinishRoom";
            rooms.Add(o);
        }
        return rooms;
    }

    /// <summary>
    /// A door in its frame: the frame stands at the place, facing into the way the door guards,
    /// and the door itself (a child at the frame's middle) slides to its open place in the frame's space.
    /// </summary>
    private static SceneObject BuildDoor(World world, string name, ZombieDoorData d, LocationData data, Look look)
    {
        var frame = Place(world.CreateObject(name), d);
        return DoorLeaf(world, frame, data, look);
    }

    private static SceneObject DoorLeaf(World world, SceneObject frame, LocationData data, Look look)
    {
        var leaf = world.CreateObject("Door", frame);
        leaf.Layer = DoorLayer;
        var size = new Vector3(3f, data.WallHeight, 0.3f);
        leaf.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2f, 0); });
        leaf.AddComponent<Renderer>(r => { r.Size = size; r.Offset = new Vector3(0, size.Y / 2f, 0); r.SharedMaterial = look.DoorMaterial; });
        return leaf;
    }

    /// <summary>The stealth door's leaf, and past it (toward where the frame faces) the box that closes it behind her.</summary>
    private static DoorStealthController BuildStealthDoor(World world, SceneObject frame, StepData step, LocationData data, Look look)
    {
        var leaf = DoorLeaf(world, frame, data, look);
        var react = world.CreateObject("ReactBox", new Vector3(0, 1f, StealthDoorReactDistance), frame);
        react.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3f, 2f, 1f); c.IsTrigger = true; });
        var box = react.AddComponent<ReactCollider>();
        var open = new Vector3(step.Open![0], step.Open[1], step.Open[2]);
        return leaf.AddComponent<DoorStealthController>(d =>
        {
            d.reactCollider = box;
            d.toVectorPosition = open;
            d.duration = step.Duration ?? 1f;
        });
    }

    /// <summary>How far past a stealth door its reaction box lies.</summary>
    public const float StealthDoorReactDistance = 1.5f;

    /// <summary>The object a take step hands her: a small glowing box floating at the step's place.</summary>
    private static SceneObject BuildCard(World world, SceneObject step, string name)
    {
        var card = world.CreateObject(name, new Vector3(0, 1f, 0), step);
        card.AddComponent<Renderer>(r =>
        {
            r.Size = new Vector3(0.35f, 0.25f, 0.05f);
            r.SharedMaterial = new Material(new Rgba(1f, 0.85f, 0.4f)) { Name = "Card", Emission = new Rgba(1f, 0.8f, 0.3f, 0.5f) };
        });
        // It turns on display until she takes it; the take puts a turning card in her hand.
        card.AddComponent<TweenRotation>(t =>
        {
            t.To = new Vector3(0, 360, 0);
            t.Duration = 4f;
            t.Style = UiTweenStyle.Loop;
            t.IgnoreTimeScale = false;
        });
        return card;
    }

    /// <summary>A step whose component is not part of the game yet: left out of the list, so the level goes on without it.</summary>
    private static BaseLevelScript? MissingStep(LocationData data, int index, string kind)
    {
        Log.Warning($"Location {data.Level}: step {index + 1} ({kind}) cannot be played yet and is left out");
        return null;
    }

    /// <summary>The location's colours as shared materials.</summary>
    private sealed class Look
    {
        public required Material FloorMaterial { get; init; }
        public required Material CorridorMaterial { get; init; }
        public required Material WallMaterial { get; init; }
        public required Material DoorMaterial { get; init; }
        public required Rgba Light { get; init; }

        public static Look Of(LocationLook l)
        {
            Rgba.TryParseHex(l.Floor, out var floor);
            Rgba.TryParseHex(l.Corridor, out var corridor);
            Rgba.TryParseHex(l.Wall, out var wall);
            Rgba.TryParseHex(l.Light, out var light);
            return new Look
            {
                FloorMaterial = new Material(floor) { Name = "Floor" },
                CorridorMaterial = new Material(corridor) { Name = "Corridor" },
                WallMaterial = new Material(wall) { Name = "Wall" },
                DoorMaterial = new Material(Rgba.Lerp(wall, new Rgba(0.35f, 0.22f, 0.12f), 0.6f)) { Name = "Door" },
                Light = light,
            };
        }
    }
}

/// <summary>The location a scene was built from, with the objects the builder made for its parts.</summary>
public sealed class LocationScene : Component
{
    public LocationData Data { get; set; } = null!;
    public LocationLayout Layout { get; set; } = null!;
    public List<SceneObject> Rooms { get; set; } = new();
    public SceneObject Heroine { get; set; } = null!;
    public SceneObject LevelObject { get; set; } = null!;
    public LevelController Level { get; set; } = null!;
    public List<SceneObject> SpawnPoints { get; set; } = new();
    public List<SceneObject> Zombies { get; set; } = new();
    public List<SceneObject> ZombieDoors { get; set; } = new();
    public Dictionary<string, SceneObject> Props { get; set; } = new();
    public List<SceneObject> Steps { get; set; } = new();
    public List<AllyController> Allies { get; set; } = new();
    /// <summary>The talking characters by their id in the location file.</summary>
    public Dictionary<string, NPCController> Talkers { get; set; } = new();
    /// <summary>The loaders and confirmations the scene changes scene with, and the pause menu over them.</summary>
    public BuiltSceneFlow SceneFlow { get; set; } = null!;
    public PauseMenu PauseMenu { get; set; } = null!;
    public BuiltDialogWindow DialogWindow { get; set; } = null!;
    public BuiltDeathWindows DeathWindows { get; set; } = null!;
    public BuiltHud Hud { get; set; } = null!;

    /// <summary>The running location scene of the world, or null.</summary>
    public static LocationScene? Of(World world) => world.Find(LocationBuilder.SceneObjectName)?.GetComponent<LocationScene>();
}
