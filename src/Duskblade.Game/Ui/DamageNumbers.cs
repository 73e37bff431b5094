using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Ui;

/// <summary>
/// The damage of every blow she lands, popping up over the struck zombie and rising as it fades.
/// The labels are made once by the HUD builder and reused in turn, so a fight draws its numbers
/// without new objects or strings (each number is written into its label in place).
/// </summary>
public sealed class DamageNumbers : Component
{
    public const float Lifetime = 0.9f;
    public const float Rise = 70f;
    public const float HeadHeight = 2.1f;
    public const float FontSize = 30f;
    private const int NumberRoom = 16;

    /// <summary>The pool, built switched off.</summary>
    public UILabel[] labels = [];

    private Vector3[] places = [];
    private float[] ages = [];
    private int next;
    private EnemyShared? shared;

    /// <summary>Numbers on screen now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (var l in labels) if (l.Enabled) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        places = new Vector3[labels.Length];
        ages = new float[labels.Length];
        foreach (var l in labels)
        {
            l.Enabled = false;
            l.Reserve(NumberRoom);
        }
    }

    protected override void Start()
    {
        shared = EnemyShared.Of(World);
        shared.OnEnemyHit += Show;
    }

    protected override void OnDestroy()
    {
        if (shared != null) shared.OnEnemyHit -= Show;
    }

    private void Show(EnemyContext enemy, int damage)
    {
        if (labels.Length == 0 || enemy.IsDestroyed) return;
        int i = next;
        next = (next + 1) % labels.Length;
        // A little sideways spread, so blows in a row do not print over each other.
        float spread = ((i % 3) - 1) * 0.35f;
        places[i] = enemy.Owner.Position + new Vector3(spread, HeadHeight, 0);
        ages[i] = 0f;
        NumberDisplay.ShowPlain(labels[i], Math.Max(0, damage));
        labels[i].Enabled = true;
        Place(i);
    }

    protected override void LateUpdate()
    {
        float dt = World.Time.UnscaledDeltaTime;
        for (int i = 0; i < labels.Length; i++)
        {
            if (!labels[i].Enabled) continue;
            ages[i] += dt;
            if (ages[i] >= Lifetime) labels[i].Enabled = false;
            else Place(i);
        }
    }

    private void Place(int i)
    {
        var label = labels[i];
        if (!ScreenPlacement.TryProject(World, places[i], out var at))
        {
            label.Alpha = 0f;
            return;
        }
        float t = ages[i] / Lifetime;
        label.Position = at - new Vector2(0, Rise * t);
        // Pops in large, settles, fades over the last part of its life.
        float pop = t < 0.15f ? 1.5f - t / 0.15f * 0.5f : 1f;
        label.FontSize = FontSize * pop;
        label.Alpha = t < 0.55f ? 1f : 1f - (t - 0.55f) / 0.45f;
    }
}
