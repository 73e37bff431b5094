namespace Duskblade.Engine.Ui;

/// <summary>
/// A line or block of text. <see cref="Key"/>, when set, takes the text from the localisation
/// table (when it is set and again each time the label is enabled). <see cref="VisibleCharacters"/>
/// shows only the start of the text (the typewriter effect uses it).
/// A counter that changes every frame shows its number through <see cref="SetText"/>: the
/// characters go into a buffer the label keeps and are drawn from there, and the string
/// <see cref="Text"/> is made only when someone reads it.
/// </summary>
public class UILabel : UiWidget
{
    // Null while the text lives only in the buffer; when set, it is the text.
    private string? text = "";
    private char[] buffer = [];
    private int bufferLength;
    private string? key;
    private int visibleCharacters = -1;
    private string? shown;

    public string Text
    {
        get => text ??= new string(buffer, 0, bufferLength);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value.AsSpan().SequenceEqual(Current)) return;
            text = value;
            shown = null;
        }
    }

    /// <summary>Shows these characters without making a string of them (the buffer grows once, then is reused).</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Current)) return;
        if (buffer.Length < value.Length) buffer = new char[System.Math.Max(16, value.Length * 2)];
        value.CopyTo(buffer);
        bufferLength = value.Length;
        text = null;
        shown = null;
    }

    /// <summary>Gives the buffer room for <paramref name="characters"/> now (at load), so the first <see cref="SetText"/> in play makes no garbage.</summary>
    public void Reserve(int characters)
    {
        if (buffer.Length >= characters) return;
        var room = new char[characters];
        buffer.AsSpan(0, bufferLength).CopyTo(room);
        buffer = room;
    }

    private ReadOnlySpan<char> Current => text != null ? text : buffer.AsSpan(0, bufferLength);

    private ReadOnlyMemory<char> CurrentMemory => text != null ? text.AsMemory() : buffer.AsMemory(0, bufferLength);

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
        shown ??= visibleCharacters < 0 || visibleCharacters >= Text.Length ? Text : Text[..visibleCharacters];

    /// <summary>
    /// The part of the text drawn now, without a new string; it reads the label's own buffer, so
    /// it is good until the text next changes.
    /// </summary>
    public ReadOnlyMemory<char> ShownChars
    {
        get
        {
            var all = CurrentMemory;
            return visibleCharacters < 0 || visibleCharacters >= all.Length ? all : all[..visibleCharacters];
        }
    }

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
        var s = ShownChars;
        if (s.IsEmpty) return;
        var r = DrawRect;
        into.Add(new UiDrawItem(UiDrawKind.Text, r.X, r.Y, r.Width, r.Height, DrawColor, DrawRotation,
            s, FontSize, Alignment, null, Wrap ? 1f : 0f, Depth, DrawClip));
    }
}
