using Duskblade.Engine.Animation;
using Duskblade.Engine.Objects;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>A story character at ease: seated, smiling, waiting for the heroine (its figure uses the allies' graph).</summary>
public sealed class CharacterMood : Component
{
    protected override void Start()
    {
        var animator = GetComponent<AnimationController>();
        animator?.SetTrigger("Rest");
        animator?.SetTrigger("HappyEmo");
    }
}
