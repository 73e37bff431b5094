using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Ui;

/// <summary>
/// A small health bar over every hurt zombie near her (up to the bars the HUD builder made),
/// following it on screen; a zombie at full health or dead shows none.
/// </summary>
public sealed class EnemyHealthBars : Component
{
    public const float HeadHeight = 2.35f;
    public const float Range = 16f;

    /// <summary>The bars (their dark frames, on objects built switched off) and their fills.</summary>
    public UISprite[] bars = [];
    public UISprite[] fills = [];

    private EnemyShared? shared;

    /// <summary>Bars on screen now.</summary>
    public int Showing { get; private set; }

    protected override void Start() => shared = EnemyShared.Of(World);

    protected override void LateUpdate()
    {
        int used = 0;
        var heroine = shared?.player;
        if (shared != null && heroine != null)
        {
            var enemies = shared.enemies;
            for (int i = 0; i < enemies.Count && used < bars.Length; i++)
            {
                var e = enemies[i];
                if (e.IsDestroyed || e.IsDead || e.health >= e.maxHealth || e.health <= 0) continue;
                var head = e.Owner.Position + new Vector3(0, HeadHeight, 0);
                if (Vector3.DistanceSquared(head, heroine.Position) > Range * Range) continue;
                if (!ScreenPlacement.TryProject(World, head, out var at)) continue;
                bars[used].Position = at;
                fills[used].FillAmount = e.GetPercentHP();
                if (!bars[used].Owner.ActiveSelf) bars[used].Owner.SetActive(true);
                used++;
            }
        }
        for (int i = used; i < bars.Length; i++)
            if (bars[i].Owner.ActiveSelf) bars[i].Owner.SetActive(false);
        Showing = used;
    }
}
