using System.Numerics;
using Raylib_cs;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The HUD's plain shapes, drawn by name: round buttons, the stick, framed panels and the
/// pointing arrows. Colours follow docs/ART.md: the colour of the sprite fills, a light border
/// (#e8dcc0 at 40 %) frames panels and buttons.
/// </summary>
internal static class UiShapes
{
    private static readonly Color Border = new(232, 220, 192, 102);

    /// <summary>Draws the named shape; false when the name is not a shape.</summary>
    public static bool Draw(string name, Vector2 centre, float w, float h, float rotation, Color colour, float scale)
    {
        float border = MathF.Max(1f, 2f * scale);
        switch (name)
        {
            case "button_round":
            {
                float r = MathF.Min(w, h) / 2;
                Raylib.DrawCircleV(centre, r, colour);
                Raylib.DrawRing(centre, r - border, r, 0, 360, 48, Faded(Border, colour.A));
                return true;
            }
            case "stick_base":
            {
                float r = MathF.Min(w, h) / 2;
                Raylib.DrawCircleV(centre, r, colour with { A = (byte)(colour.A / 2) });
                Raylib.DrawRing(centre, r - border * 1.5f, r, 0, 360, 64, colour);
                return true;
            }
            case "stick_thumb":
                Raylib.DrawCircleV(centre, MathF.Min(w, h) / 2, colour);
                return true;
            case "panel":
            case "dialog_box":
            {
                var rect = new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h);
                float round = MathF.Min(1f, 16f * scale / MathF.Max(1f, MathF.Min(w, h)) * 2f);
                Raylib.DrawRectangleRounded(rect, round, 8, colour);
                Raylib.DrawRectangleRoundedLinesEx(rect, round, 8, border, Faded(Border, colour.A));
                return true;
            }
            case "arrow":
            case "arrow_down":
            {
                // A pointer: "arrow" points up before rotation, "arrow_down" down.
                float sign = name == "arrow" ? -1f : 1f;
                var tip = new Vector2(0, sign * h / 2);
                var left = new Vector2(-w / 2, -sign * h / 2);
                var right = new Vector2(w / 2, -sign * h / 2);
                var notch = new Vector2(0, -sign * h / 5);
                float a = rotation * MathF.PI / 180f;
                Vector2 P(Vector2 v) => centre + new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
                // raylib fills triangles given counter-clockwise on screen.
                if (sign < 0)
                {
                    Raylib.DrawTriangle(P(tip), P(left), P(notch), colour);
                    Raylib.DrawTriangle(P(tip), P(notch), P(right), colour);
                }
                else
                {
                    Raylib.DrawTriangle(P(tip), P(notch), P(left), colour);
                    Raylib.DrawTriangle(P(tip), P(right), P(notch), colour);
                }
                return true;
            }
            case "edge_bottom":
            case "edge_left":
            case "edge_right":
            {
                // A glow along one edge of the screen, strongest at the edge.
                var clear = colour with { A = 0 };
                int x = (int)(centre.X - w / 2), y = (int)(centre.Y - h / 2);
                if (name == "edge_bottom") Raylib.DrawRectangleGradientV(x, y, (int)w, (int)h, clear, colour);
                else if (name == "edge_left") Raylib.DrawRectangleGradientH(x, y, (int)w, (int)h, colour, clear);
                else Raylib.DrawRectangleGradientH(x, y, (int)w, (int)h, clear, colour);
                return true;
            }
            default:
                return false;
        }
    }

    private static Color Faded(Color c, byte alpha) => c with { A = (byte)(c.A * alpha / 255) };
}
