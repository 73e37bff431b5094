using Duskblade.Engine.Math;

namespace Duskblade.Engine.Rendering;

/// <summary>How a sword's blade ends.</summary>
public enum SwordTip { Blunt, Point, Saber, Curved, Crystal, Broad, Hook }

/// <summary>
/// A sword's model: blade size, guard and tip, in a 1.8-unit figure's measures, with its two
/// colours (blade, hilt). Value-equal, so the host makes one mesh per distinct sword.
/// </summary>
public sealed record SwordShape(float BladeLength, float BladeWidth, float GuardWidth, SwordTip Tip, Rgba Blade, Rgba Hilt);

/// <summary>The kinds of helmet the figure can wear.</summary>
public enum HelmetKind { Cap, Helm, Visor, Crown }

/// <summary>A helmet's model: its kind and two colours (shell, trim or gems).</summary>
public sealed record HelmetLook(HelmetKind Kind, Rgba Primary, Rgba Secondary);

/// <summary>The pets that can follow the heroine; the flying ones hover at her shoulder.</summary>
public enum PetKind { Fox, Owl, Cat, Drake }

/// <summary>A pet's model: its kind, fur or scale colour, markings, and how strongly its eyes glow (0..1).</summary>
public sealed record PetShape(PetKind Kind, Rgba Primary, Rgba Secondary, float Glow)
{
    public bool Flies => Kind is PetKind.Owl or PetKind.Drake;
}

/// <summary>The pattern a suit lays over the figure's top (its colours are the suit slot and <see cref="FigureRenderer.SuitAccent"/>).</summary>
public enum SuitPattern { Plain, Laced, Mail, Sash, Plate, Regalia }
