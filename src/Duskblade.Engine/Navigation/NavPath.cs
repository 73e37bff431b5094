using System.Numerics;

namespace Duskblade.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: no grid, or the start or destination is not near any walkable cell.</summary>
    Invalid,
}

/// <summary>A walked route: the corners from the start to the end, straight lines between them.</summary>
public sealed class NavPath
{
    public List<Vector3> Corners { get; } = new(16);
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Length of the route from its first corner to its last.</summary>
    public float Length
    {
        get
        {
            float len = 0;
            for (int i = 1; i < Corners.Count; i++) len += Vector3.Distance(Corners[i - 1], Corners[i]);
            return len;
        }
    }

    public void Clear()
    {
        Corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}
