using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Ui.Shop;

/// <summary>A slot that holds one item record (and shows its picture when it has one).</summary>
public sealed class ItemSlot : Component
{
    public MyItemInfo? itemInfo;
    public Engine.Ui.UIPicture? picture;

    public MyItemInfo? GetItemInfo() => itemInfo;

    public bool IsAssigned() => itemInfo != null;

    public bool Assign(MyItemInfo? info)
    {
        if (info == null) return false;
        itemInfo = info;
        if (picture != null) picture.Texture = info.Icon;
        return true;
    }

    /// <summary>Takes the record of another slot that holds one.</summary>
    public bool Assign(object? source)
    {
        Log.Info("2");
        return source is ItemSlot { itemInfo: { } info } && Assign(info);
    }

    public void Unassign()
    {
        itemInfo = null;
        if (picture != null) picture.Texture = null;
    }
}

/// <summary>Fills a slot with a catalogue item when it starts; without a slot or a catalogue it removes itself.</summary>
public sealed class Assign_ItemSlot : Component
{
    public ItemSlot? slot;
    public MyItemDatabase? itemDatabase;
    public int assignItem;

    protected override void Start()
    {
        slot ??= GetComponent<ItemSlot>();
        if (slot == null || itemDatabase == null)
        {
            World.DestroyImmediate(this);
            return;
        }
        slot.Assign(itemDatabase.GetByID(assignItem));
    }
}
