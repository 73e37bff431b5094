using System.Numerics;
using Duskblade.Desktop.Rendering;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;

namespace Duskblade.Tests.Desktop;

/// <summary>Solid shapes go to the GL nearest first, a figure's parts side by side.</summary>
public class DrawOrderTests
{
    private static readonly Material Look = new(new Rgba(0.5f, 0.5f, 0.5f));

    private static RenderItem At(float z, FigureRenderer? figure = null, FigurePart part = FigurePart.None) =>
        new(PrimitiveShape.Box, Matrix4x4.CreateTranslation(0, 0, z), Look, 0, figure, part);

    [Fact]
    public void Shapes_come_nearest_first_and_a_figures_parts_stay_together_at_its_first_parts_distance()
    {
        var figure = new FigureRenderer();
        var items = new List<RenderItem>
        {
            At(9f),
            At(4f, figure, FigurePart.Hips), At(1f, figure, FigurePart.Head), At(30f, figure, FigurePart.Sword),
            At(-2f), // behind the eye counts by distance too
            At(6f),
            At(4f), // as far as the figure: the first listed goes first
        };
        var order = new DrawOrder();
        int n = order.FrontToBack(items, Vector3.Zero);

        Assert.Equal(items.Count, n);
        var drawn = Enumerable.Range(0, n).Select(i => order[i]).ToArray();
        Assert.Equal(new[] { 4, 1, 2, 3, 6, 5, 0 }, drawn);

        // Fewer items the next frame: only they are ordered.
        items.RemoveRange(3, 4);
        Assert.Equal(3, order.FrontToBack(items, new Vector3(0, 0, 10)));
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, 3).Select(i => order[i]));
    }
}
