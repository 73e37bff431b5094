using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Player;

/// <summary>
/// The models the worn items spawn, one template per catalogue item that names one ("Sword_3",
/// "Helmet_201", "Pet_310"): a sword carries its glow and its hit trigger, a pet its figure, a helmet only its mark (the heroine's figure draws sword and helmet from the
/// look the model names).
/// </summary>
public static class ItemModelTemplates
{
    public const string SwordTriggerName = "SwordTrigger";

    /// <summary>Registers the templates of every item of the catalogue that are not registered yet.</summary>
    public static void EnsureRegistered(World world, MyItemDatabase? database = null)
    {
        foreach (var item in (database ?? MyItemDatabase.Instance()).items)
        {
            if (string.IsNullOrEmpty(item.modelTemplate) || world.Templates.Contains(item.modelTemplate)) continue;
            if (item.itemType is not (ItemType.Sword or ItemType.Helmet or ItemType.Pet)) continue;
            var record = item;
            world.Templates.Register(item.modelTemplate, w => Build(w, record));
        }
    }

    /// <summary>Registers the template of one item when it is not registered yet (an item of a catalogue loaded later).</summary>
    public static void Ensure(World world, MyItemInfo item)
    {
        if (string.IsNullOrEmpty(item.modelTemplate) || world.Templates.Contains(item.modelTemplate)) return;
        world.Templates.Register(item.modelTemplate, w => Build(w, item));
    }

    public static SceneObject Build(World world, MyItemInfo item)
    {
        var o = world.CreateObject(item.modelTemplate ?? item.itemType + "_" + item.id);
        var look = ItemLooks.Of(item);
        o.AddComponent<ItemModel>(m => { m.itemId = item.id; m.itemType = item.itemType; m.look = look; });
        switch (item.itemType)
        {
            case ItemType.Sword:
                o.AddComponent<SwordEffect>();
                var shape = (SwordShape)look;
                var trigger = world.CreateObject(SwordTriggerName, new Vector3(0, 0, shape.BladeLength * 0.8f), o);
                trigger.Layer = Layers.Default;
                trigger.AddComponent<SphereCollider>(c => { c.Radius = 0.25f; c.IsTrigger = true; });
                trigger.AddComponent<HitCollider>();
                break;
            case ItemType.Pet:
                o.AddComponent<PetRenderer>(p => p.Shape = (PetShape)look);
                break;
        }
        return o;
    }
}
