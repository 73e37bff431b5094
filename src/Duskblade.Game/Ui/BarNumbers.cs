using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// The numbers on a bar, "170 / 300", as three labels (the value right of the bar's middle
/// ending at the slash, the slash, the whole after it), so that each number's text is made once
/// and reused whenever it comes back: a bar that moves every frame prints without new strings.
/// </summary>
public sealed class BarNumbers : Component
{
    public UILabel? value, whole;

    private readonly NumberTexts texts = new();

    /// <summary>The numbers as shown (for reading; made on each call).</summary>
    public string Text => $"{value?.Text} / {whole?.Text}";

    public void Show(int current, int of)
    {
        if (value != null) value.Text = texts.Of(current);
        if (whole != null) whole.Text = texts.Of(of);
    }
}
