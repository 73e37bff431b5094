using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// The numbers on a bar, "170 / 300", as three labels (the value right of the bar's middle
/// ending at the slash, the slash, the whole after it), each number written into its label's own
/// characters: a bar that moves every frame prints without new strings.
/// </summary>
public sealed class BarNumbers : Component
{
    public UILabel? value, whole;

    /// <summary>The numbers as shown (for reading; made on each call).</summary>
    public string Text => $"{value?.Text} / {whole?.Text}";

    public void Show(int current, int of)
    {
        if (value != null) NumberDisplay.ShowPlain(value, current);
        if (whole != null) NumberDisplay.ShowPlain(whole, of);
    }
}
