using Duskblade.Engine.Logging;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// A step that waits for a talk: its object (stored inactive, usually holding an automatic
/// talker) is switched on, and the step is done when the character's talk has ended. The step
/// then hides the HUD's talk button and removes itself; the object and the character stay.
/// </summary>
public sealed class LevelDialog : BaseLevelScript
{
    public NPCController? dialog;

    private NPCController? _listening;

    protected override void Start() => Listen();

    public override void Init()
    {
        Owner.SetActive(true);
        // The character may finish before this step's own start; listen from the first moment.
        Listen();
    }

    private void Listen()
    {
        if (_listening != null || IsDestroyed) return;
        if (dialog == null || dialog.IsDestroyed)
        {
            Log.Error($"Dialogue step '{Owner.Name}' has no character to wait for");
            return;
        }
        _listening = dialog;
        dialog.OnTalkCompleted.AddListener(DialogComplete);
    }

    public void DialogComplete()
    {
        if (IsDestroyed) return;
        HUD.Instance()?.talkButton?.SetActive(false);
        StopListening();
        OnScriptComplited.Invoke();
        World.Destroy(this);
    }

    private void StopListening()
    {
        if (_listening == null) return;
        _listening.OnTalkCompleted.RemoveListener(DialogComplete);
        _listening = null;
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}
