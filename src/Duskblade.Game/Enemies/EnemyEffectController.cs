using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Enemies;

/// <summary>
/// Timed material effects on an enemy's body: a short flash when it is hit, a dissolve when it
/// dies and an inverse dissolve when it appears. Each runs for a fixed time once started; a
/// running effect is not restarted. The scene binds the starts (the zombie template: the flash to
/// its hits, the death dissolve to its death, the spawn dissolve to its start).
/// </summary>
public sealed class EnemyEffectController : Component, IReusable
{
    public const float FlashSeconds = 0.6f;
    public const float DissolveSeconds = 2f;

    public static EffectCurve damageHighLight = null!;
    public static EffectCurve dissolveCurve = null!;
    public static EffectCurve spawnCurve = null!;
    private static bool curveInit;


    public readonly List<Material> materials = new();
    public float deltaCurveHighlight, deltaDeathDisolve, deltaSpawnCurve;
    public float highLight, dissolve, spawn;
    public bool doDamageHighLight, doDisolve, doSpawn;

    /// <summary>Start the spawn dissolve when the enemy starts (the binding of a freshly spawned enemy).</summary>
    public bool spawnOnStart;
    private bool builtSpawnOnStart;

    // The enemy's own copies of its materials, slot by slot, kept for its next life.
    [KeptForReuse] private readonly List<Material> ownCopies = new();
    [KeptForReuse] private readonly List<RendererBase> renderers = new();

    protected override void Awake()
    {
        MakeOwnCopies();
        // Built once per process. The curves never change, so two worlds building them at
        // the same moment (tests side by side) would only make equal copies.
        if (curveInit) return;
        damageHighLight = new EffectCurve(0f, 1f, 0.3f, 0f, pingPong: true);
        dissolveCurve = new EffectCurve(0f, 0f, 2f, 1f);
        spawnCurve = new EffectCurve(0f, 1f, 2f, 0f);
        curveInit = true;
    }

    protected override void Start()
    {
        CollectMaterials();
        foreach (var m in materials) SetStartValues(m);
        if (spawnOnStart) StartSpawnDisolve();
    }

    /// <summary>
    /// Every material of every renderer in the enemy, inactive ones included. Each renderer gets
    /// its own copies first, so one zombie's flash does not light up every zombie that shares a look.
    /// </summary>
    private static void SetStartValues(Material m)
    {
        m.SetFloat("_Amount", 1f);
        m.SetVector("_ColorAnimate", new Vector4(0f, 1f, 0f, 0f));
        m.SetFloat("_StartAmount", 0.05f);
    }

    // The copies are made with the enemy (with room for the effect's own values); its start then
    // gives them the values of the materials its look chose, so a start (a pooled enemy's too)
    // makes nothing new.
    private void MakeOwnCopies()
    {
        Owner.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            for (int slot = 0; slot < r.SlotCount; slot++)
            {
                var copy = r.GetSlot(slot).Clone();
                SetStartValues(copy);
                ownCopies.Add(copy);
            }
        // A prewarmed copy first starts in the fight: the list its start fills is given its room now.
        materials.EnsureCapacity(ownCopies.Count);
    }

    private void CollectMaterials()
    {
        materials.Clear();
        Owner.GetComponentsInChildren(renderers, includeInactive: true);
        int k = 0;
        foreach (var r in renderers)
        {
            for (int slot = 0; slot < r.SlotCount; slot++, k++)
            {
                // A copy kept from an earlier life takes the values of the material it stands for now.
                var current = r.GetSlot(slot);
                Material own;
                if (k < ownCopies.Count)
                {
                    own = ownCopies[k];
                    if (!ReferenceEquals(own, current)) own.CopyFrom(current);
                }
                else ownCopies.Add(own = current.Clone());
                r.SetOwnSlot(slot, own);
                if (r.SlotDrawn(slot)) materials.Add(own);
            }
        }
    }

    public void RememberForReuse() => builtSpawnOnStart = spawnOnStart;

    public void ResetForReuse()
    {
        spawnOnStart = builtSpawnOnStart;
        materials.Clear();
        doDamageHighLight = doDisolve = doSpawn = false;
        deltaCurveHighlight = deltaDeathDisolve = deltaSpawnCurve = 0f;
        highLight = dissolve = spawn = 0f;
        flashEnds = deathEnds = spawnEnds = 0;
        ResumeFrameCalls();
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (doDamageHighLight)
        {
            highLight = damageHighLight.Evaluate(deltaCurveHighlight);
            deltaCurveHighlight += dt;
            var color = new Vector4(1f, highLight, 1f, 1f);
            for (int i = 0; i < materials.Count; i++) materials[i].SetVector("_Color", color);
        }
        if (doDisolve)
        {
            dissolve = dissolveCurve.Evaluate(deltaDeathDisolve);
            deltaDeathDisolve += dt;
            for (int i = 0; i < materials.Count; i++) materials[i].SetFloat("_Amount", dissolve);
        }
        if (doSpawn)
        {
            spawn = spawnCurve.Evaluate(deltaSpawnCurve);
            deltaSpawnCurve += dt;
            for (int i = 0; i < materials.Count; i++) materials[i].SetFloat("_Amount", spawn);
        }
    }

    // Each effect runs for its time of game time from its start, then clears its flag and
    // rewinds; the material keeps the last value written. Timed by the clock rather than by a
    // sequence each, so a hit costs no allocation in a crowded fight.
    private double flashEnds, deathEnds, spawnEnds;

    public void StartDamageDisolve()
    {
        if (doDamageHighLight || !CanRun) return;
        doDamageHighLight = true;
        flashEnds = World.Time.GameSeconds + FlashSeconds;
        ResumeFrameCalls();
    }

    public void StartDeathDisolve()
    {
        if (doDisolve || !CanRun) return;
        doDisolve = true;
        deathEnds = World.Time.GameSeconds + DissolveSeconds;
        ResumeFrameCalls();
    }

    public void StartSpawnDisolve()
    {
        if (doSpawn || !CanRun) return;
        doSpawn = true;
        spawnEnds = World.Time.GameSeconds + DissolveSeconds;
        ResumeFrameCalls();
    }

    private bool CanRun => !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>After the frame's updates: effects whose time is up stop.</summary>
    protected override void LateUpdate()
    {
        double now = World.Time.GameSeconds;
        if (doDamageHighLight && now >= flashEnds - 1e-9) { doDamageHighLight = false; deltaCurveHighlight = 0f; }
        if (doDisolve && now >= deathEnds - 1e-9) { doDisolve = false; deltaDeathDisolve = 0f; }
        if (doSpawn && now >= spawnEnds - 1e-9) { doSpawn = false; deltaSpawnCurve = 0f; }
        // With no effect running, the frame calls have nothing to do until one starts.
        if (!doDamageHighLight && !doDisolve && !doSpawn) PauseFrameCalls();
    }
}
