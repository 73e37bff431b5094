using Duskblade.Engine.Objects;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>
/// Puts a buff of the catalogue into a slot when the scene starts, then lets the slot's countdown
/// pick up a buff still running from an earlier scene or an earlier start of the game.
/// </summary>
public sealed class VesperUI_Assign_SpellSlot : Component
{
    public VesperUI_SpellSlot? slot;
    public NewUI_SpellDatabase? spellDatabase;
    public int assignSpell;

    protected override void Start()
    {
        slot ??= GetComponent<VesperUI_SpellSlot>();
        if (slot == null || spellDatabase == null) return;
        slot.Assign(spellDatabase.GetByID(assignSpell));
        GetComponent<VesperUI_SlotCooldown>()?.Init();
    }

    /// <summary>Assigns another buff of the catalogue to the slot.</summary>
    public void SetAssignSpell(int assignSpell)
    {
        this.assignSpell = assignSpell;
        slot?.Assign(spellDatabase?.GetByID(assignSpell));
    }
}
