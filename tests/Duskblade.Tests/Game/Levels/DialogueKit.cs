using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Templates;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Levels;

/// <summary>
/// A location's talking set-up: the heroine as the game builds her on a floor, the orbit camera
/// following her, the HUD wired to both, the dialogue window, and a level (steps started by the
/// test). Steps of 1/16 s, exact in binary, so real-time waits land on frames.
/// </summary>
public sealed class DialogueKit : IDisposable
{
    public const float Dt = 1f / 16f;
    public const float TypingSpeed = 20f;

    public DialogueKit(Action<DialogueKit>? more = null)
    {
        Game = new GameFixture();
        FightTemplates.Register(World);
        LevelTemplates.Register(World);
        AllyTemplate.Register(World);
        using (World.BeginBuild())
        {
            var levelObject = World.CreateObject("1");
            levelObject.Tag = "Level";
            Level = levelObject.AddComponent<PlainLevel>(l => l.gameUITemplate = null);
            var floor = World.CreateObject("Floor", new Vector3(0, -0.5f, 0));
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
            var start = World.CreateObject("Start Room", Vector3.Zero);
            start.Tag = "StartRoom";

            Camera = World.CreateObject("Main Camera", new Vector3(0, 1.5f, -2));
            Camera.Tag = "MainCamera";
            Camera.AddComponent<Camera>();
            Heroine = HeroineTemplate.Build(World);
            Player = Heroine.GetComponent<PlayerController>()!;
            Orbit = Camera.AddComponent<CameraNew>(c => c.Target = Heroine);

            var uiRoot = World.CreateObject("UI Root");
            Hud = HudBuilder.Build(World, uiRoot);
            HudBuilder.Wire(Hud, Player, Orbit);
            Dialog = DialogWindowBuilder.Build(World, uiRoot, TypingSpeed);
            more?.Invoke(this);
        }
    }

    public GameFixture Game { get; }
    public World World => Game.World;
    public PlainLevel Level { get; }
    public SceneObject Camera { get; }
    public CameraNew Orbit { get; }
    public SceneObject Heroine { get; }
    public PlayerController Player { get; }
    public BuiltHud Hud { get; }
    public BuiltDialogWindow Dialog { get; }
    public DialogWindowController Window => Dialog.Controller;

    /// <summary>A talking character standing at <paramref name="at"/>, its viewpoint (and trigger) in front of it, looking back at it.</summary>
    public NPCController Talker(string name, Vector3 at, string[] phrases, bool auto = false, bool needStopTime = true, bool active = true)
    {
        var o = World.CreateObject(name, at + new Vector3(0, 1.5f, -2f));
        o.LocalRotation = MathUtil.Euler(0, 0, 0);
        o.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 3f; });
        var npc = o.AddComponent<NPCController>(n =>
        {
            n.npcName = name;
            n.npcIcon = "Portrait_" + name;
            n.phrases = phrases.ToList();
            n.isAutoTalk = auto;
            n.needStopTime = needStopTime;
        });
        o.SetActive(active);
        return npc;
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);
    public void Seconds(float s) => World.StepSeconds(s, Dt);

    /// <summary>Puts the heroine at a point (her body follows at the next physics step).</summary>
    public void Put(Vector3 at) => Heroine.Position = at;

    /// <summary>A press and release at the middle of the screen, one frame each.</summary>
    public void Tap() => Tap(new Vector2(640, 300));

    public void Tap(Vector2 at)
    {
        var input = World.Input;
        input.PointerPosition = at;
        input.PointerPressed = true;
        input.PointerHeld = true;
        Step();
        input.PointerReleased = true;
        input.PointerHeld = false;
        Step();
    }

    /// <summary>Taps the HUD's talk button where it is drawn.</summary>
    public void TapTalkButton()
    {
        var rect = Hud.TalkButton.Owner.GetComponent<UISprite>()!.Rect;
        var scale = World.Input.ScreenSize / UiSystem.ReferenceResolution;
        Tap(rect.Center * scale);
    }

    public void Dispose() => Game.Dispose();
}
