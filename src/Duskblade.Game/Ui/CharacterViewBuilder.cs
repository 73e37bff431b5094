using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Art;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Templates;

namespace Duskblade.Game.Ui;

/// <summary>The parts of a built character view.</summary>
public sealed class BuiltCharacterView
{
    public required SceneObject Character { get; init; }
    public required FigureRenderer Figure { get; init; }
    public required PlayerMenuController Dresser { get; init; }
    public required CameraCharacter Camera { get; init; }
    public required UIRect Frame { get; init; }
    /// <summary>The helmet switch (on: the helmet shows); null when the view was built without it.</summary>
    public UIToggle? HelmetToggle { get; init; }
    public HelmetVisible? HelmetVisible { get; init; }
}

/// <summary>
/// The menu's character view: the heroine on a small stand of her own, well away from the scene,
/// dressed in the chosen items and turning slowly, seen by a camera of her own that draws her into
/// the place of a UI frame (over the scene, under the UI). The shop's choices reach her through
/// the stats (<see cref="PlayerCharacteristics.Change"/>); the helmet switch sits in the frame's corner.
/// </summary>
public static class CharacterViewBuilder
{
    /// <summary>Where the stand is: far below any scene, beyond every main camera's reach.</summary>
    public static readonly Vector3 StageOrigin = new(0, -2000, 0);

    /// <summary>
    /// Builds the view into <paramref name="frame"/> (the menu's place for it), or, without one,
    /// into a frame of its own in the middle of <paramref name="uiRoot"/>.
    /// </summary>
    public static BuiltCharacterView Build(World world, SceneObject uiRoot, UIRect? frame = null, bool helmetSwitch = true, float turnSeconds = 14f)
    {
        using var batch = world.BeginBuild();
        frame ??= world.CreateObject("CharacterView", uiRoot).AddComponent<UiWidget>(w => w.Size = new Vector2(420, 470));

        var stage = world.CreateObject("CharacterStage", StageOrigin);
        world.CreateObject("Stand", new Vector3(0, -0.05f, 0), stage).AddComponent<Renderer>(r =>
        {
            r.Shape = PrimitiveShape.Cylinder;
            r.Size = new Vector3(1.5f, 0.1f, 1.5f);
            r.SharedMaterial = new Material(new Rgba(0.3f, 0.24f, 0.2f)) { Name = "Stand" };
        });

        var character = world.CreateObject("Character", stage);
        character.AddComponent<AnimationController>(a => a.GraphPath = HeroineTemplate.GraphFile);
        var figure = character.AddComponent<FigureRenderer>(FigureLooks.Heroine.Apply);
        var hand = world.CreateObject("Hand", new Vector3(0.35f, 1.1f, 0.25f), character);
        var sword = world.CreateObject("Sword", Vector3.Zero, hand);
        sword.Tag = "Sword";
        world.CreateObject("Helmet", new Vector3(0, 1.62f, 0), character).Tag = "Helmet";
        // The pet keeps its place on the stand while she turns.
        var petPlace = world.CreateObject("Pet", new Vector3(0.8f, 0, -0.2f), stage);
        petPlace.Tag = "Pet";
        petPlace.LocalEulerAngles = new Vector3(0, -20, 0);

        HelmetVisible? helmetVisible = null;
        UIToggle? toggle = null;
        if (helmetSwitch) (toggle, helmetVisible) = HelmetSwitch(world, frame.Owner, figure);

        var dresser = character.AddComponent<PlayerMenuController>(c =>
        {
            c.dressSelectedOnStart = true;
            c.petPlace = petPlace;
            c.helmetVisible = helmetVisible;
        });
        if (turnSeconds > 0)
            character.AddComponent<TweenRotation>(t =>
            {
                t.From = new Vector3(0, -30, 0);
                t.To = new Vector3(0, 330, 0);
                t.Duration = turnSeconds;
                t.Style = UiTweenStyle.Loop;
            });

        var cameraObject = world.CreateObject("CameraCharacter", new Vector3(0, 1.2f, 5.6f), stage);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.IsMain = false;
            c.FieldOfView = 30f;
            c.Near = 0.1f;
            c.Far = 30f;
            c.BackgroundColor = new Rgba(0, 0, 0, 0);
        });
        cameraObject.LookAt(StageOrigin + new Vector3(0, 0.95f, 0));
        var view = cameraObject.AddComponent<CameraCharacter>(c => { c.player = character; c.frame = frame; });

        return new BuiltCharacterView
        {
            Character = character, Figure = figure, Dresser = dresser, Camera = view, Frame = frame,
            HelmetToggle = toggle, HelmetVisible = helmetVisible,
        };
    }

    private static (UIToggle, HelmetVisible) HelmetSwitch(World world, SceneObject frame, FigureRenderer figure)
    {
        var o = world.CreateObject("HelmetSwitch", frame);
        o.AddComponent<UISprite>(s =>
        {
            s.Sprite = HudPalette.PanelSprite;
            s.Color = HudPalette.Panel;
            s.SetAnchor(UiAnchor.BottomRight);
            s.Size = new Vector2(150, 44);
            s.Position = new Vector2(-8, -8);
        });
        var mark = world.CreateObject("Checkmark", o).AddComponent<UISprite>(s =>
        {
            s.Sprite = HudPalette.PanelSprite;
            s.Color = HudPalette.Gold;
            s.SetAnchor(UiAnchor.Left);
            s.Size = new Vector2(24, 24);
            s.Position = new Vector2(12, 0);
        });
        world.CreateObject("Label", o).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Right);
            l.Size = new Vector2(100, 36);
            l.Position = new Vector2(-8, 0);
            l.FontSize = 22;
            l.Color = HudPalette.Text;
            l.Text = "Helmet";
        });
        var toggle = o.AddComponent<UIToggle>(t => t.Checkmark = mark);
        var visible = o.AddComponent<HelmetVisible>(h => { h.toggle = toggle; h.render = figure; });
        return (toggle, visible);
    }
}
