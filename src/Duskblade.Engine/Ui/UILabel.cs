namespace Duskblade.Engine.Ui;

/// <summary>
/// A line or block of text. <see cref="Key"/>, when set, takes the text from the localisation
/// table (when it is set and again each time the label is enabled). <see cref="VisibleCharacters"/>
/// shows only the start of the text (the typewriter effect uses it).
/// </summary>
public class UILabel : UiWidget
{
    private string text = "";
    private string? key;
    private int visibleCharacters = -1;
    private string? shown;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            shown = null;
        }
    }

    /// <summary>Localisation key; setting it shows the table's text for it at once.</summary>
    public string? Key
    {
        get => key;
        set
        {
            key = value;
            Relocalize();
        }
    }

    /// <summary>Reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public UiTextAlign Alignment { get; set; } = UiTextAlign.Center;

    /// <summary>Wrap long text at the label's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>How many characters are shown; negative for all.</summary>
    public int VisibleCharacters
    {
        get => visibleCharacters;
        set
        {
            if (value == visibleCharacters) return;
            visibleCharacters = value;
            shown = null;
        }
    }

    /// <summary>The part of the text drawn now.</summary>
    public string ShownText =>
        shown ??= visibleCharacters < 0 || visibleCharacters >= text.Length ? text : text[..visibleCharacters];

    private void Relocalize()
    {
        if (key != null && Owner != null && !IsDestroyed) Text = UiSystem.For(World).Localization.Get(key);
    }

    protected internal override void Awake() => Relocalize();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Relocalize();
    }

    protected internal override void AddDrawItems(List<UiDrawItem> into)
    {
        var s = ShownText;
        if (s.Length == 0) return;
        var r = DrawRect;
        into.Add(new UiDrawItem(UiDrawKind.Text, r.X, r.Y, r.Width, r.Height, DrawColor, DrawRotation,
            s, FontSize, Alignment, null, Wrap ? 1f : 0f, Depth, DrawClip));
    }
}
