using System.Numerics;
using Duskblade.Game.Art;
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Levels;
using Duskblade.Game.Scenes;

namespace Duskblade.Game.Enemies;

/// <summary>How an ally looks.</summary>
public sealed record AllyLook(Rgba Suit, Rgba Hair, HairStyle HairStyle, float Height)
{
    public static readonly AllyLook Girl = new(new Rgba(0.85f, 0.75f, 0.35f), new Rgba(0.75f, 0.45f, 0.2f), HairStyle.Long, 1.6f);
    public static readonly AllyLook Boy = new(new Rgba(0.3f, 0.55f, 0.4f), new Rgba(0.2f, 0.15f, 0.1f), HairStyle.Short, 1.7f);
    public static readonly AllyLook Senpai = new(new Rgba(0.18f, 0.2f, 0.32f), new Rgba(0.1f, 0.08f, 0.08f), HairStyle.Short, 1.82f);
}

/// <summary>
/// The frightened allies: a figure on the layer "Ally" with a solid capsule on a kinematic body
/// (zombies find and strike her, the heroine bumps into her), the ally animation graph and the
/// <see cref="AllyController"/>. <see cref="AddTalk"/> gives an ally a talking character: a
/// child at the camera's viewpoint in front of her face with a sphere trigger around it and a
/// hidden question mark over her head. Also the question-mark template
/// "VerticalIconQuestionMark3D" that characters without one of their own get.
/// </summary>
public static class AllyTemplate
{
    public const string Ally = "Allies/Ally";
    public const string Senpai = "Allies/Senpai";
    public const string GraphFile = "animations/ally.json";

    /// <summary>Name of the child that carries an ally's talking character.</summary>
    public const string TalkChild = "Talk";

    /// <summary>Where the camera looks at a talking ally from: in front of her, a little below her eyes.</summary>
    public static readonly Vector3 ViewpointOffset = new(0f, 1.45f, 2.2f);

    /// <summary>Radius of a talking character's trigger around the viewpoint.</summary>
    public const float TalkRadius = 3f;

    public static void Register(World world)
    {
        world.Templates.Register(Ally, w => Build(w, "Ally", AllyLook.Girl, figure: FigureLooks.Villagers[0]));
        world.Templates.Register(Senpai, w => Build(w, "Senpai", AllyLook.Senpai, figure: FigureLooks.Kaito));
        world.Templates.Register(NPCController.QuestionMarkTemplate, BuildQuestionMark);
    }

    /// <summary>An ally at the origin; the caller places her and sets <see cref="AllyController.noRest"/> / <see cref="AllyController.needFear"/>.</summary>
    /// <param name="figure">The figure's look (a body, face and clothes); without one she is drawn from <paramref name="look"/>'s primitives.</param>
    public static SceneObject Build(World world, string name, AllyLook? look = null, Action<AllyController>? setUp = null, FigureLook? figure = null)
    {
        look ??= AllyLook.Girl;
        if (figure != null) look = look with { Height = figure.Height };
        using var batch = world.BeginBuild();
        var root = world.CreateObject(name);
        root.Layer = Layers.Ally;
        root.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, look.Height / 2f, 0); c.Height = look.Height; c.Radius = 0.3f; });
        root.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; r.Constraints = RigidbodyConstraints.FreezeRotation; });
        root.AddComponent<AnimationController>(a => a.GraphPath = GraphFile);
        root.AddComponent<FigureRenderer>(f =>
        {
            f.Height = look.Height;
            f.Hair = look.HairStyle;
            f.SuitMaterial = new Material(look.Suit) { Name = "Suit" };
            f.HairMaterial = new Material(look.Hair) { Name = "Hair" };
            figure?.Apply(f);
        });
        root.AddComponent(new AllyController(), setUp);
        return root;
    }

    /// <summary>
    /// Gives an ally a talking character. An ordinary talker (the default) talks once the level is
    /// complete; an automatic one by itself when the heroine comes near.
    /// </summary>
    public static NPCController AddTalk(SceneObject ally, string npcName, string? npcIcon, IEnumerable<string> phrases,
        bool isAutoTalk = false, bool needStopTime = true)
    {
        var world = ally.World;
        using var batch = world.BeginBuild();
        float height = ally.GetComponent<FigureRenderer>()?.Height ?? 1.7f;
        var talk = world.CreateObject(TalkChild, ViewpointOffset, ally);
        // The viewpoint looks back at her face.
        talk.LocalRotation = MathUtil.Euler(8f, 180f, 0f);
        talk.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = TalkRadius; });
        // The marker over her head: the first child, shown when she may be talked to.
        var mark = BuildQuestionMark(world);
        mark.SetParent(talk, keepWorld: false);
        mark.Position = ally.Position + new Vector3(0, height + 0.45f, 0);
        mark.SetActive(false);
        return talk.AddComponent<NPCController>(n =>
        {
            n.npcName = npcName;
            n.npcIcon = npcIcon;
            n.phrases = phrases.ToList();
            n.isAutoTalk = isAutoTalk;
            n.needStopTime = needStopTime;
        });
    }

    /// <summary>A golden question mark that turns slowly: a hook of small spheres over a dot.</summary>
    public static SceneObject BuildQuestionMark(World world)
    {
        var root = world.CreateObject(NPCController.QuestionMarkTemplate);
        root.AddComponent<Spin>(s => s.degreesPerSecond = 90f);
        var gold = new Material(new Rgba(1f, 0.82f, 0.2f)) { Name = "Question Mark", Emission = new Rgba(1f, 0.75f, 0.2f, 0.5f) };
        // The hook: an arc over the top and down the right, then the stem.
        for (int i = 0; i <= 6; i++)
        {
            float a = MathF.PI * (1f - i / 6f * 1.25f);
            var p = new Vector3(MathF.Cos(a) * 0.14f, 0.3f + MathF.Sin(a) * 0.14f, 0f);
            AddBall(world, root, p, 0.07f, gold);
        }
        AddBall(world, root, new Vector3(0f, 0.1f, 0f), 0.07f, gold);
        AddBall(world, root, new Vector3(0f, -0.08f, 0f), 0.08f, gold);
        return root;
    }

    private static void AddBall(World world, SceneObject parent, Vector3 at, float size, Material material)
    {
        var o = world.CreateObject("Dot", at, parent);
        o.AddComponent<Renderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(size); r.SharedMaterial = material; });
    }
}
