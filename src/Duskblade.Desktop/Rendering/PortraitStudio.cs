using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;
using RlCamera = Raylib_cs.Camera3D;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// Draws every character's portrait once, at start, from the character's own figure: the head
/// and shoulders of its look standing, lit from the front, in front of its portrait colour.
/// The dialogue window and the enemy panel then show these pictures by sprite name.
/// </summary>
public sealed class PortraitStudio : IDisposable
{
    public const int Size = 192;

    private readonly Dictionary<string, RenderTexture2D> byLook = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture2D?> bySprite = new(StringComparer.Ordinal);

    public PortraitStudio(SceneRenderer scene)
    {
        var items = new List<RenderItem>();
        foreach (var look in FigureLooks.All)
        {
            var figure = new FigureRenderer();
            look.Apply(figure);
            items.Clear();
            figure.Build(FigurePose.Standing.WithPosture(look.Body, swinging: false), Matrix4x4.Identity, items);
            var head = Vector3.Zero;
            foreach (var item in items)
                if (item.Part == FigurePart.Head) head = item.World.Translation;
            var target = Raylib.LoadRenderTexture(Size, Size);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(RaylibSpace.Color(look.PortraitBack));
            // A little from the side and above, the face filling the upper middle.
            var eye = head + new Vector3(0.22f, 0.08f, 0.86f) * (look.Height / 1.8f);
            var view = new RlCamera(RaylibSpace.Point(eye), RaylibSpace.Point(head - new Vector3(0, 0.04f, 0)), Vector3.UnitY, 30f, CameraProjection.Perspective);
            scene.DrawStill(items, view);
            Raylib.EndTextureMode();
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            byLook[look.Id] = target;
        }
    }

    /// <summary>Portraits drawn.</summary>
    public int Count => byLook.Count;

    /// <summary>The picture of a portrait sprite ("Portrait_rowan", "Portrait_kaito2", "Portrait_Zombie1").</summary>
    public bool TryGet(string sprite, out Texture2D picture)
    {
        if (!bySprite.TryGetValue(sprite, out var found))
        {
            found = FigureLooks.ForPortrait(sprite) is { } look && byLook.TryGetValue(look.Id, out var t) ? t : null;
            bySprite[sprite] = found;
        }
        picture = found?.Texture ?? default;
        return found != null;
    }

    public void Dispose()
    {
        foreach (var t in byLook.Values) Raylib.UnloadRenderTexture(t);
        byLook.Clear();
        bySprite.Clear();
    }
}
