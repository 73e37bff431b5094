using System.Globalization;
using System.Numerics;
using Duskblade.Engine.Events;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Levels;

/// <summary>
/// The level logic of a location scene, on the object tagged "Level" whose name is the level
/// number. At creation it spawns the game UI and derives the difficulty <see cref="rate"/> from
/// the number; at its start it puts the heroine and her pet into the start room, publishes the
/// heroine to the enemies and wires its script steps. The level kind (attack or stealth) decides
/// when the steps begin by calling <see cref="NextScript"/>; after the last step the level is
/// complete and the portal to the next location opens in the finish room.
///
/// The level object must be created before the scene's enemies, so that it publishes the heroine
/// (and, in stealth levels, sets their detection) before they start.
/// </summary>
public abstract class LevelController : Component
{
    public const string LevelTag = "Level";
    public const string PlayerTag = "Player";
    public const string StartRoomTag = "StartRoom";
    public const string FinishRoomTag = "FinishRoom";
    public const string PetTag = "Pet";
    public const string PortalTemplate = "PortalNextLevel";
    public const string DefaultGameUITemplate = "ObjectUI/GameUI";

    /// <summary>Where the game UI appears; far below the play, out of every camera's sight.</summary>
    public static readonly Vector3 GameUIPosition = new(0f, -999f, 0f);

    /// <summary>Difficulty multiplier of the location: level^1.2 + 2.</summary>
    public float rate;

    /// <summary>Raised when the last step has completed.</summary>
    public SceneEvent OnLevelComplited = new();

    /// <summary>Raised by the level kind when the level is lost (an ally died).</summary>
    public SceneEvent OnLevelFailed = new();

    /// <summary>The ordered steps; none means the level completes at the first <see cref="NextScript"/>.</summary>
    public BaseLevelScript?[]? scripts;

    /// <summary>The level number, taken from the level object's name.</summary>
    public int level;

    protected internal SceneObject? _player, _startRoom, _finishRoom, _pet;

    /// <summary>The step that was started last.</summary>
    public BaseLevelScript? current;

    /// <summary>Index of the next step to start.</summary>
    public int c;

    /// <summary>The game-UI template spawned at creation (in the resource folder "ObjectUI"); empty for none.</summary>
    public string? gameUITemplate = DefaultGameUITemplate;

    /// <summary>The copy of the game UI this level spawned.</summary>
    public SceneObject? gameUI;

    /// <summary>The portal this level opened when it was complete.</summary>
    public SceneObject? portal;

    public SceneObject? Heroine => _player;
    public SceneObject? StartRoom => _startRoom;
    public SceneObject? FinishRoom => _finishRoom;
    public SceneObject? Pet => _pet;

    /// <summary>Prepares the heroine for the level kind (her speed, her stealth posture).</summary>
    public abstract void InitPlayer();

    /// <summary>Creation: the game UI, the level number and the rate.</summary>
    protected override void Awake()
    {
        InitGameUI();
        level = ParseLevel(Owner.Name);
        rate = RateOf(level);
    }

    /// <summary>Resets the enemies and allies after the heroine has been revived.</summary>
    public abstract void RespawnLevel();

    /// <summary>The start step; a level kind runs it first, then its own additions.</summary>
    protected override void Start()
    {
        _player = World.FindWithTag(PlayerTag);
        _startRoom = World.FindWithTag(StartRoomTag);
        _finishRoom = World.FindWithTag(FinishRoomTag) ?? _startRoom;
        _pet = World.FindWithTag(PetTag);

        if (_player == null) Log.Warning($"Level '{Owner.Name}' has no heroine (no object tagged \"{PlayerTag}\")");
        if (_startRoom == null) Log.Warning($"Level '{Owner.Name}' has no start room (no object tagged \"{StartRoomTag}\"); the heroine stays where she is");
        else
        {
            if (_player != null) _player.Position = _startRoom.Position;
            if (_pet != null) _pet.Position = _startRoom.Position + Vector3.UnitZ;
        }

        EnemyContext.SetPlayer(World, _player);
        OnLevelComplited.AddListener(InitPortal);
        if (scripts != null)
            foreach (var step in scripts)
                step?.OnScriptComplited.AddListener(NextScript);
        InitPlayer();
    }

    /// <summary>Starts the next step, or completes the level when every step has run.</summary>
    public void NextScript()
    {
        while (scripts != null && c <= scripts.Length - 1)
        {
            var step = scripts[c];
            c++;
            if (step == null || step.IsDestroyed)
            {
                // A hole in the authored list would stop the level for good; it is skipped instead.
                Log.Error($"Level '{Owner.Name}': step {c - 1} is missing; going on with the next one");
                continue;
            }
            current = step;
            step.Init();
            return;
        }
        OnLevelComplited.Invoke();
    }

    /// <summary>Opens the portal to the next location in the finish room.</summary>
    public void InitPortal()
    {
        if (_finishRoom == null || _finishRoom.IsDestroyed)
        {
            Log.Warning($"Level '{Owner.Name}' has no finish or start room; the portal opens where the heroine stands");
            portal = World.Spawn(PortalTemplate, _player?.Position ?? Vector3.Zero);
            return;
        }
        portal = World.Spawn(PortalTemplate, parent: _finishRoom);
    }

    /// <summary>Spawns the game UI (HUD, wallets, potions) from its template.</summary>
    public void InitGameUI()
    {
        if (string.IsNullOrEmpty(gameUITemplate)) return;
        gameUI = World.Spawn(gameUITemplate, GameUIPosition, Quaternion.Identity);
    }

    protected override void OnDestroy()
    {
        OnLevelComplited.RemoveAllListeners();
        OnLevelFailed.RemoveAllListeners();
    }

    /// <summary>The level number from the level object's name; a name that is not a number plays as level 1.</summary>
    public static int ParseLevel(string name)
    {
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        Log.Error($"Level object '{name}' is not named by its level number; playing it as level 1");
        return 1;
    }

    /// <summary>The difficulty multiplier of a level number, in single precision: level^1.2 + 2.</summary>
    public static float RateOf(int level) => MathF.Pow(level, 1.2f) + 2f;
}
