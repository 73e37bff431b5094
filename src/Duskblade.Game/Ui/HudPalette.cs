using Duskblade.Engine.Math;

namespace Duskblade.Game.Ui;

/// <summary>
/// The HUD's colours (docs/ART.md): dark rounded panels, warm off-white text, red for danger and
/// damage, gold for reward, cyan for crystals, green for health and potions.
/// </summary>
public static class HudPalette
{
    public static readonly Rgba Panel = new(0.078f, 0.094f, 0.129f, 0.85f);
    public static readonly Rgba Text = new(0.957f, 0.925f, 0.847f);
    public static readonly Rgba DarkText = new(0.078f, 0.094f, 0.129f);
    public static readonly Rgba Danger = new(0.86f, 0.2f, 0.2f);
    public static readonly Rgba Gold = new(0.91f, 0.77f, 0.35f);
    public static readonly Rgba Crystal = new(0.45f, 0.85f, 1f);
    public static readonly Rgba Health = new(0.36f, 0.78f, 0.38f);
    public static readonly Rgba Potion = new(0.5f, 0.9f, 0.45f);
    public static readonly Rgba Talk = new(0.22f, 0.42f, 0.72f, 0.92f);
    public static readonly Rgba Take = new(0.26f, 0.56f, 0.34f, 0.92f);
    public static readonly Rgba AttackButton = new(0.7f, 0.18f, 0.16f, 0.92f);
    public static readonly Rgba PotionButton = new(0.16f, 0.3f, 0.2f, 0.92f);

    /// <summary>Sprite names the host draws as framed panels (the rest are icons or shapes).</summary>
    public const string PanelSprite = "panel";
}
