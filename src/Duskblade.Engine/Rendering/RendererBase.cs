using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Rendering;

/// <summary>
/// Base of everything drawn from a scene object. The game sets material properties; the host
/// reads what <see cref="CollectItems"/> hands out. A renderer is drawn while it is enabled and
/// its object is active.
/// </summary>
public abstract class RendererBase : Component, IReusable
{
    private Material shared = new();
    private bool ownsMaterial;
    private (Material Shared, bool Owns, float Opacity, float Shadow) built;

    /// <summary>The material as assigned; changing it changes every renderer that shares it.</summary>
    public Material SharedMaterial
    {
        get => shared;
        set
        {
            shared = value ?? throw new ArgumentNullException(nameof(value));
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first read makes a private copy of a shared one.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                shared = shared.Clone();
                ownsMaterial = true;
            }
            return shared;
        }
        set
        {
            shared = value ?? throw new ArgumentNullException(nameof(value));
            ownsMaterial = true;
        }
    }

    /// <summary>Every material this renderer draws with (a figure has several).</summary>
    public virtual IEnumerable<Material> Materials
    {
        get { yield return shared; }
    }

    /// <summary>
    /// 1 drawn solid … 0 invisible. The game lowers it for what stands between the camera and
    /// the heroine; the host draws the renderer's primitives see-through.
    /// </summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Radius of the soft round shadow the host lays on the floor under the object; 0 casts none.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>How many material slots the renderer has (a figure has one per part); <see cref="GetSlot"/> reads them without an iterator.</summary>
    public virtual int SlotCount => 1;

    public virtual Material GetSlot(int slot) => shared;

    /// <summary>Puts <paramref name="material"/> in a slot as the renderer's own (not shared).</summary>
    public virtual void SetOwnSlot(int slot, Material material) => Material = material;

    /// <summary>Whether a slot is drawn now (a figure without a sword does not draw its sword's).</summary>
    public virtual bool SlotDrawn(int slot) => true;

    public virtual void RememberForReuse() => built = (shared, ownsMaterial, Opacity, ShadowRadius);

    /// <summary>Back to the materials it was built with; a life's own copies are dropped, not changed.</summary>
    public virtual void ResetForReuse() => (shared, ownsMaterial, Opacity, ShadowRadius) = built;

    /// <summary>Rough radius around the object's position that holds everything drawn, for culling.</summary>
    public abstract float BoundingRadius { get; }

    /// <summary>Appends this frame's primitives, placed in world space.</summary>
    public abstract void CollectItems(List<RenderItem> items);

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.Unregister(this);

    /// <summary>Appends a shape, splitting a capsule (height along local Y) into a cylinder and two caps.</summary>
    internal static void Emit(List<RenderItem> items, PrimitiveShape shape, Vector3 size, Matrix4x4 placement, Material material, int layer)
    {
        if (shape != PrimitiveShape.Capsule)
        {
            items.Add(new RenderItem(shape, Matrix4x4.CreateScale(size) * placement, material, layer));
            return;
        }
        float d = MathF.Max(size.X, size.Z);
        float body = MathF.Max(size.Y - d, 0f);
        items.Add(new RenderItem(PrimitiveShape.Cylinder, Matrix4x4.CreateScale(size.X, body, size.Z) * placement, material, layer));
        var cap = Matrix4x4.CreateScale(size.X, d, size.Z);
        items.Add(new RenderItem(PrimitiveShape.Sphere, cap * Matrix4x4.CreateTranslation(0, body / 2, 0) * placement, material, layer));
        items.Add(new RenderItem(PrimitiveShape.Sphere, cap * Matrix4x4.CreateTranslation(0, -body / 2, 0) * placement, material, layer));
    }
}

/// <summary>A single primitive shape drawn at an offset from its object.</summary>
public sealed class Renderer : RendererBase
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Extent of the shape along its local axes (for a capsule: diameter, height, diameter).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Turn of the shape relative to its object.</summary>
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Rgba Color
    {
        get => SharedMaterial.Color;
        set => SharedMaterial.Color = value;
    }

    public override float BoundingRadius
    {
        get
        {
            var s = Owner.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return (Offset.Length() + Size.Length() * 0.5f) * scale;
        }
    }

    public override void CollectItems(List<RenderItem> items)
    {
        var placement = Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(Offset) * Owner.LocalToWorld;
        Emit(items, Shape, Size, placement, SharedMaterial, Owner.Layer);
    }
}
