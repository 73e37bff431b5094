using Duskblade.Engine.Objects;

namespace Duskblade.Game.Ui;

/// <summary>The page control: shows one child of its page container by number and hides the others.</summary>
public sealed class VesperUI_Pagination : Component
{
    /// <summary>The object whose children are the pages.</summary>
    public SceneObject? container;

    /// <summary>The page shown last, -1 before any.</summary>
    public int CurrentPage { get; private set; } = -1;

    public int PageCount => container?.Children.Count ?? 0;

    /// <summary>Shows page <paramref name="page"/> only; nothing while the control is switched off or has no container.</summary>
    public void ShowPage(int page)
    {
        if (!IsActiveAndEnabled || container == null) return;
        var pages = container.Children;
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        CurrentPage = page;
    }
}
