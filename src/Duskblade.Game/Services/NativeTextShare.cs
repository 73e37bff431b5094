using System.Collections;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Platform;

namespace Duskblade.Game.Services;

/// <summary>
/// The share button: a short text about the game with its store page. The desktop has no share
/// chooser, so the text goes to the clipboard and a note on screen says so.
/// </summary>
public sealed class NativeTextShare : Component
{
    public const string ChooserTitle = "Share your high score";
    public const string CopiedNote = "Copied to the clipboard - paste it wherever you like to share.";
    public const float NoteSeconds = 3f;

    public string message = "";
    public bool isFocus = true;
    public bool isProcessing;

    /// <summary>The label that tells the player the text is on the clipboard; optional.</summary>
    public UILabel? note;

    private float noteLeft;

    protected override void Start()
    {
        message = AllStrings.textShare + AllStrings.http_app;
        if (note != null) note.Text = "";
    }

    public void OnApplicationFocus(bool focus) => isFocus = focus;

    public void ShareText()
    {
        if (isProcessing) return;
        StartSequence(ShareTextInAnroid());
        AnalyticsEvents.ClickShare();
    }

    private IEnumerator ShareTextInAnroid()
    {
        isProcessing = true;
        DesktopOs.Of(World).Clipboard.SetText(message);
        if (note != null)
        {
            note.Text = CopiedNote;
            noteLeft = NoteSeconds;
        }
        yield return WaitEndOfFrame.Instance;
        while (!isFocus) yield return null;
        isProcessing = false;
    }

    protected override void Update()
    {
        if (noteLeft <= 0f) return;
        noteLeft -= World.Time.UnscaledDeltaTime;
        if (noteLeft <= 0f && note != null) note.Text = "";
    }
}
