using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// A change of scene the player confirms first (back to the menu, play the location again).
/// <see cref="Ask"/> puts the question into the confirmation window and opens it; the two
/// answers are subscribed only while it is open, so a declined question leaves nothing behind
/// and several questions can share one window without answering for each other.
/// </summary>
public abstract class ConfirmedSceneChange : Component
{
    public WindowSelectLocation? windowSelect;
    public UIManager? uIManager;
    /// <summary>The loader on this component's own object.</summary>
    public LoadScene? loadScene;
    /// <summary>Text keys of the title and the question, written into the shared window's labels when asked.</summary>
    public string titleKey = "", questionKey = "";
    public UILabel? titleLabel, questionLabel;

    private bool asking;

    /// <summary>The confirmation is open with this question.</summary>
    public bool IsAsking => asking;

    protected override void Start()
    {
        uIManager ??= World.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>();
        loadScene ??= GetComponent<LoadScene>();
    }

    /// <summary>Opens the confirmation; a yes changes the scene.</summary>
    public void Ask()
    {
        if (windowSelect == null || asking || (loadScene?.IsLoading ?? false)) return;
        asking = true;
        windowSelect.ClickOk += OnClickSelectOk;
        windowSelect.ClickNo += OnClickSelectNo;
        if (titleLabel != null && titleKey.Length > 0) titleLabel.Key = titleKey;
        if (questionLabel != null && questionKey.Length > 0) questionLabel.Key = questionKey;
        windowSelect.GetComponent<UIWindow>()?.ShowAlternative();
    }

    public void OnClickSelectOk()
    {
        StopAsking();
        Confirmed();
    }

    public void OnClickSelectNo() => StopAsking();

    /// <summary>The confirmation went away without an answer (the back key): as a no.</summary>
    public void Dismiss()
    {
        if (!asking) return;
        StopAsking();
        windowSelect?.GetComponent<UIWindow>()?.HideAlternative();
    }

    private void StopAsking()
    {
        if (windowSelect != null)
        {
            windowSelect.ClickOk -= OnClickSelectOk;
            windowSelect.ClickNo -= OnClickSelectNo;
        }
        asking = false;
    }

    protected override void OnDestroy() => StopAsking();

    /// <summary>What a yes does: store what must be stored, then load.</summary>
    protected abstract void Confirmed();
}
