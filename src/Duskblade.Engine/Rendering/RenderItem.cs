using System.Numerics;

namespace Duskblade.Engine.Rendering;

/// <summary>The primitive shapes the host can draw.</summary>
public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane, Cone }

/// <summary>
/// One primitive to draw this frame: a unit shape (a 1×1×1 box, a sphere of diameter 1, a
/// cylinder or cone of diameter 1 and height 1 centred on its origin, a 1×1 plane facing +Y)
/// placed by <see cref="World"/>, in the engine's space. Capsules never reach the host: they are
/// handed over as a cylinder and two spheres.
/// A figure with a <see cref="FigureBody"/> hands over its parts instead: <see cref="Figure"/> is the
/// figure and <see cref="Part"/> says which of its meshes <see cref="World"/> places (the part's
/// joint, in the figure's own scale); <see cref="Shape"/> then means nothing.
/// </summary>
public readonly record struct RenderItem(PrimitiveShape Shape, Matrix4x4 World, Material Material, int Layer,
    FigureRenderer? Figure = null, FigurePart Part = FigurePart.None);

/// <summary>The separately posed meshes of a figure with a body.</summary>
public enum FigurePart { None, Hips, Torso, Head, LeftArm, RightArm, LeftLeg, RightLeg, Sword, Eyes }
