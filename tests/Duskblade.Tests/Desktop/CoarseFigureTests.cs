using System.Numerics;
using Raylib_cs;
using Duskblade.Desktop.Rendering;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;

namespace Duskblade.Tests.Desktop;

/// <summary>A far figure's body is made with fewer rings and segments, yet with every part the near one has.</summary>
public class CoarseFigureTests
{
    public static TheoryData<string, float, int> Shapes => new()
    {
        // An ellipsoid of 7 rings and 12 segments: (rings + 1) × (segments + 1) corners.
        { "ellipsoid", 1f, 8 * 13 },
        { "ellipsoid", 2f / 3f, 6 * 9 },
        { "ellipsoid", 0.5f, 5 * 7 },
        // A stud (2 rings, 4 segments) is as coarse as it can be and stays so.
        { "stud", 0.5f, 3 * 5 },
        // A capped tube of 12 segments: two rims and two caps (centre and rim each).
        { "tube", 1f, 2 * 13 + 2 * 14 },
        { "tube", 0.5f, 2 * 7 + 2 * 8 },
        // Ten segments halved are kept even (six), so a ragged rim still meets itself at the seam.
        { "limb", 0.5f, 2 * 7 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Round_shapes_take_the_builders_share_of_rings_and_segments(string shape, float detail, int corners)
    {
        var b = new MeshBuilder { Detail = detail };
        switch (shape)
        {
            case "ellipsoid": b.Ellipsoid(Vector3.Zero, new Vector3(0.1f), Color.White); break;
            case "stud": b.Ellipsoid(Vector3.Zero, new Vector3(0.01f), Color.White, 2, 4); break;
            case "tube": b.Tube(Matrix4x4.Identity, new Vector2(0.1f), new Vector2(0.08f), 0.3f, Color.White); break;
            case "limb": b.Limb(Vector3.Zero, new Vector3(0, -0.4f, 0), 0.07f, 0.06f, Color.White, 10, caps: false, jag: 0.03f); break;
        }
        Assert.Equal(corners, b.VertexCount);
    }

    [Fact]
    public void Every_looks_coarser_bodies_have_each_part_with_ever_fewer_corners()
    {
        foreach (var look in FigureLooks.All.SelectMany(l => l.Variants()))
        {
            var figure = new FigureRenderer();
            look.Apply(figure);
            var k = FigureKey.Of(figure);
            var parts = new (string Name, Func<float, MeshBuilder> Make)[]
            {
                ("hips", d => FigureModel.Hips(k, d)), ("torso", d => FigureModel.Torso(k, d)),
                ("left arm", d => FigureModel.Arm(k, true, d)), ("right arm", d => FigureModel.Arm(k, false, d)),
                ("left leg", d => FigureModel.Leg(k, true, d)), ("right leg", d => FigureModel.Leg(k, false, d)),
                ("head", d => FigureModel.Head(k, d)),
            };
            foreach (var (name, make) in parts)
            {
                int finer = make(1f).VertexCount;
                foreach (float detail in FigureMeshes.Coarser)
                {
                    int coarse = make(detail).VertexCount;
                    Assert.True(finer == 0 ? coarse == 0 : coarse > 0 && coarse < finer, $"{look.Id} {name}: {coarse} corners at {detail:0.00} against {finer} finer");
                    finer = coarse;
                }
            }
        }
    }
}
