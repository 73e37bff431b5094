namespace Duskblade.Engine.Objects;

/// <summary>
/// A component that can live more than one life on a pooled template copy (see
/// <see cref="Scenes.TemplatePools"/>). A copy is pooled only while every component on it is
/// reusable; one that is not makes its copy be destroyed as usual.
///
/// When a life ends the engine switches the copy off (every live component gets its
/// <c>OnDisable</c>, its sequences stop). When the copy is taken for its next life it puts the
/// objects' active flags, names, tags, layers, local placements and the components' enabled flags
/// back as they were built, calls <see cref="ResetForReuse"/> on each component in creation order
/// (where a new copy's Awake would run), places the copy and switches it on: the life starts with
/// <c>OnEnable</c> and <c>Start</c> again. <c>Awake</c> is not repeated, so what it made stays.
/// </summary>
public interface IReusable
{
    /// <summary>
    /// Once, when the copy has been built and before it wakes: keep the values the template gave,
    /// which a life may change (a spawner scaling health, a death turning a body into a trigger).
    /// </summary>
    void RememberForReuse() { }

    /// <summary>
    /// Back to the state the component had after its <c>Awake</c>, before its first <c>OnEnable</c>:
    /// remembered values restored, what a life gathered dropped, listeners added from outside gone.
    /// </summary>
    void ResetForReuse();
}

/// <summary>
/// Marks a field that keeps storage or a first-use cache from one life to the next on purpose
/// (so a reused copy allocates nothing); it holds nothing a life can observe.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptForReuseAttribute : Attribute;
