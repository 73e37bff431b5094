using Duskblade.Engine.Events;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

/// <summary>
/// Reveals the text of the label on its object letter by letter at <see cref="CharactersPerSecond"/>,
/// on real time by default (dialogues freeze the game). It starts when enabled and again whenever
/// the label's text changes or <see cref="ResetToBeginning"/> is called. <see cref="Finish"/>
/// shows everything at once. <see cref="OnFinished"/> is raised once per run, when the whole
/// text is shown.
/// </summary>
public sealed class TypewriterEffect : Component
{
    private UILabel? label;
    private string? typing;
    private float shown;

    public SceneEvent OnFinished { get; } = new();

    public float CharactersPerSecond { get; set; } = 30f;
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>True while letters are still being revealed.</summary>
    public bool IsActive { get; private set; }

    private UILabel? Label => label ??= GetComponent<UILabel>();

    protected internal override void OnEnable() => ResetToBeginning();

    public void ResetToBeginning()
    {
        var l = Label;
        if (l == null) return;
        typing = l.Text;
        shown = 0;
        IsActive = true;
        l.VisibleCharacters = 0;
        if (typing.Length == 0) Complete();
    }

    /// <summary>Shows the whole text at once.</summary>
    public void Finish()
    {
        if (!IsActive) return;
        Complete();
    }

    private void Complete()
    {
        IsActive = false;
        if (Label != null) Label.VisibleCharacters = -1;
        OnFinished.Invoke();
    }

    protected internal override void Update()
    {
        var l = Label;
        if (l == null) return;
        if (!ReferenceEquals(l.Text, typing) && l.Text != typing) ResetToBeginning();
        if (!IsActive) return;
        float dt = IgnoreTimeScale ? World.Time.UnscaledDeltaTime : World.Time.FrameDeltaTime;
        shown += dt * CharactersPerSecond;
        if (shown >= typing!.Length)
        {
            Complete();
            return;
        }
        l.VisibleCharacters = (int)shown;
    }
}
