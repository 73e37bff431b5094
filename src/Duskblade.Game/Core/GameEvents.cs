using Duskblade.Engine.Events;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Core;

/// <summary>Raised with an enemy (its death, for example).</summary>
public sealed class EnemyContextEvent : SceneEvent<EnemyContext> { }

/// <summary>Raised with the object a detection sphere noticed.</summary>
public sealed class GoalDetectEvent : SceneEvent<SceneObject> { }

/// <summary>Raised with the collision volume that entered or left a trigger.</summary>
public sealed class ColliderEvent : SceneEvent<Collider> { }
