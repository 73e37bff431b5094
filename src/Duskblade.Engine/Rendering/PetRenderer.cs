using System.Numerics;

namespace Duskblade.Engine.Rendering;

/// <summary>
/// A pet drawn from its <see cref="Shape"/>: the host keeps one mesh per shape, placed on the
/// object's position and facing, bobbing (and flapping, for the flying kinds) by game time.
/// </summary>
public sealed class PetRenderer : RendererBase
{
    public PetRenderer()
    {
        SharedMaterial = new Material(Math.Rgba.White) { Name = "Pet" };
    }

    public PetShape? Shape { get; set; }

    /// <summary>Height of the hover above the object for the flying kinds.</summary>
    public float FlyHeight { get; set; } = 1.9f;

    public override float BoundingRadius => 0.8f * MathF.Max(1f, Owner.LossyScale.Y) + (Shape?.Flies == true ? FlyHeight : 0f);

    public override void CollectItems(List<RenderItem> items)
    {
        if (Shape == null) return;
        float t = World.Time.Time;
        float lift = Shape.Flies ? FlyHeight + 0.07f * MathF.Sin(t * 2.4f) : 0.012f * MathF.Abs(MathF.Sin(t * 5f));
        var place = Matrix4x4.CreateTranslation(0, lift, 0) * Owner.LocalToWorld;
        items.Add(new RenderItem(PrimitiveShape.Box, place, Material, Owner.Layer, Pet: this));
    }
}
