using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Enemies;

/// <summary>
/// A renderer of an enemy and the materials one of which it wears, picked at random when the
/// enemy starts. On a figure, <see cref="slot"/> names which of its materials is replaced
/// ("Skin", "Legs", "Hair"; the suit when left out).
/// </summary>
public sealed record MeshCombine(RendererBase name, Material[] materials, string? slot = null);
