using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;

namespace Duskblade.Game.Player;

/// <summary>A garment modelled on a skeleton of its own: the full paths of its bones (names from the root down, joined by "/") and of its root bone.</summary>
public sealed record SkinDescription(string Name, IReadOnlyList<string> BonePaths, string RootBonePath);

/// <summary>What a garment is bound to: the character's bones, in the garment's own bone order (a missing bone stays empty).</summary>
public sealed class SkinBinding : Component
{
    public SkinDescription? skin;
    public SceneObject?[] bones = [];
    public SceneObject? rootBone;
}

/// <summary>
/// Binds a garment modelled on its own skeleton to the character's skeleton kept under the root
/// object "generate": each bone is looked up at "generate/" + its path; a missing bone is logged
/// ("generate/" + path) and left empty. Our figures pose their own parts, so this serves garments
/// that scene data adds to a skeleton.
/// </summary>
public sealed class AddSkinMesh : Component
{
    public const string SkeletonRoot = "generate";

    public SkinDescription? newSkin;
    public SkinBinding? skinMesh;
    public SceneObject?[] bones = [];
    public string rootBone = "";

    protected override void Start()
    {
        if (newSkin == null) return;
        skinMesh = Owner.AddComponent<SkinBinding>();
        var skeleton = World.Find(SkeletonRoot);
        bones = new SceneObject?[newSkin.BonePaths.Count];
        for (int i = 0; i < bones.Length; i++) bones[i] = Bone(skeleton, newSkin.BonePaths[i]);
        rootBone = newSkin.RootBonePath;
        skinMesh.skin = newSkin;
        skinMesh.bones = bones;
        skinMesh.rootBone = Bone(skeleton, rootBone);
    }

    private static SceneObject? Bone(SceneObject? skeleton, string path)
    {
        var bone = skeleton?.Find(path);
        if (bone == null) Log.Error(SkeletonRoot + "/" + path);
        return bone;
    }
}
