using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>A page button of the location map: its click shows page <see cref="idSlot"/>.</summary>
public sealed class SelectSlot : Component
{
    public int idSlot;
    public VesperUI_Pagination? pagination;

    protected override void Start() => GetComponent<UIButton>()?.OnClick.AddListener(OnClick);

    public void OnClick() => pagination?.ShowPage(idSlot);
}
