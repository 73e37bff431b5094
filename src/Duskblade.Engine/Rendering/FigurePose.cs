namespace Duskblade.Engine.Rendering;

/// <summary>
/// The joint angles of a character figure for one frame, in degrees. Arms and legs hang straight
/// down at 0; a positive pitch swings a limb forward (90 points it ahead, 180 straight up); a
/// positive roll lifts an arm out to its side. <see cref="Pose"/> derives a pose from what the
/// character's animation is doing.
/// </summary>
public readonly record struct FigurePose
{
    /// <summary>Drop (negative) or rise of the hips, as a fraction of the figure's height.</summary>
    public float HipsOffset { get; init; }
    /// <summary>Forward lean of the upper body.</summary>
    public float BodyPitch { get; init; }
    /// <summary>Twist of the upper body (positive turns the right shoulder back).</summary>
    public float BodyYaw { get; init; }
    /// <summary>0 standing … 90 lying flat on the back.</summary>
    public float Lying { get; init; }
    public float HeadPitch { get; init; }
    public float LeftArmPitch { get; init; }
    public float LeftArmRoll { get; init; }
    /// <summary>The sword arm.</summary>
    public float RightArmPitch { get; init; }
    public float RightArmRoll { get; init; }
    public float LeftLegPitch { get; init; }
    public float RightLegPitch { get; init; }
    /// <summary>0..1 of the breathing cycle: the chest widens a little at 1.</summary>
    public float Breath { get; init; }

    public static readonly FigurePose Standing = new();

    /// <summary>Seconds of one attack swing when the state does not say otherwise.</summary>
    public const float AttackSeconds = 0.55f;
    /// <summary>Seconds to fall from standing to lying.</summary>
    public const float FallSeconds = 0.6f;

    /// <summary>
    /// The pose for an animation state: <paramref name="stateName"/> is the current state's name,
    /// <paramref name="stateTime"/> the seconds spent in it, <paramref name="speed"/> the
    /// character's "Speed" parameter (units per second). States whose names start with "Attack"
    /// swing the sword arm (odd-numbered attacks overhead, even-numbered sideways); names holding
    /// "Die", "Death" or "Dead" fall over; "Rest" stands at ease, weight on one leg and hands
    /// together; "Crounch"/"Crouch" crouch (and creep with speed);
    /// "Hit"/"Damage" flinch; "Stun" sways dazed; "Fear" cowers with the hands to the head (and
    /// walks when moving); "Cheer"/"Happy" wave both arms overhead; "Kiss" leans in with open arms;
    /// "Take" bends to pick something up and lifts it to the chest; everything else walks with the
    /// speed or stands breathing.
    /// </summary>
    public static FigurePose Pose(string? stateName, float stateTime, float speed)
    {
        string name = stateName ?? "";
        float t = float.IsFinite(stateTime) && stateTime > 0 ? stateTime : 0f;
        float v = float.IsFinite(speed) ? MathF.Abs(speed) : 0f;

        if (name.StartsWith("Attack", StringComparison.OrdinalIgnoreCase)) return Attack(name, t);
        if (Has(name, "Die") || Has(name, "Death") || Has(name, "Dead")) return Fall(t);
        if (Has(name, "Rest")) return AtEase(t);
        if (Has(name, "Crounch") || Has(name, "Crouch")) return Crouch(t, v);
        if (Has(name, "Hit") || Has(name, "Damage")) return Flinch(t);
        if (Has(name, "Stun")) return Dazed(t);
        if (Has(name, "Kiss")) return Embrace(t);
        if (Has(name, "Take")) return Reach(t);
        if (Has(name, "Fear")) return v > 0.05f ? Walk(t, v) : Cower(t);
        if (Has(name, "Cheer") || Has(name, "Happy")) return Cheer(t);
        return v > 0.05f ? Walk(t, v) : Idle(t);
    }

    /// <summary>
    /// This pose as carried by <paramref name="body"/>: its hunch bends the back (the head kept
    /// looking ahead), its reach holds the arms forward unless the figure is <paramref name="swinging"/>,
    /// its limp shortens one leg's stride and drags it behind, and a long skirt shortens both.
    /// Lying flat undoes all of it but the skirt.
    /// </summary>
    public FigurePose WithPosture(FigureBody body, bool swinging)
    {
        float upright = 1f - System.Math.Clamp(Lying / 90f, 0f, 1f);
        float hunch = body.Hunch * upright;
        float reach = swinging ? 0f : body.ArmsReach * upright;
        float limp = System.Math.Clamp(body.Limp, 0f, 1f) * upright;
        // Legs stay inside a long skirt: the stride shortens under it.
        float stride = body.Garment switch { GarmentKind.Robe => 0.2f, GarmentKind.Dress => 0.6f, _ => 1f };
        return this with
        {
            LeftLegPitch = LeftLegPitch * stride,
            BodyPitch = BodyPitch + hunch,
            HeadPitch = HeadPitch - hunch * 0.6f,
            HipsOffset = HipsOffset - 0.0008f * hunch,
            LeftArmPitch = LeftArmPitch * (1f - 0.5f * reach / 90f) + reach,
            RightArmPitch = RightArmPitch * (1f - 0.5f * reach / 90f) + reach * 0.85f,
            RightLegPitch = RightLegPitch * stride * (1f - 0.6f * limp) - 8f * limp,
        };
    }

    private static bool Has(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);

    private static FigurePose Idle(float t)
    {
        float breath = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau / 3f);
        return new FigurePose
        {
            Breath = breath,
            LeftArmRoll = 4f + 2f * breath,
            RightArmRoll = 4f + 2f * breath,
            HeadPitch = -2f * breath,
        };
    }

    /// <summary>Walk or run: one stride cycle per 1.4 units travelled, swings growing with speed.</summary>
    private static FigurePose Walk(float t, float v)
    {
        float cyclesPerSecond = System.Math.Clamp(v / 1.4f, 0.6f, 3f);
        float s = MathF.Sin(t * MathF.Tau * cyclesPerSecond);
        float amplitude = System.Math.Clamp(12f + 8f * v, 15f, 45f);
        float bob = MathF.Abs(MathF.Cos(t * MathF.Tau * cyclesPerSecond));
        return new FigurePose
        {
            LeftLegPitch = amplitude * s,
            RightLegPitch = -amplitude * s,
            LeftArmPitch = -amplitude * 0.8f * s,
            RightArmPitch = amplitude * 0.8f * s,
            LeftArmRoll = 5f,
            RightArmRoll = 5f,
            BodyPitch = System.Math.Clamp(v * 2.5f, 0f, 15f),
            HipsOffset = -0.015f * bob,
            Breath = 0.5f,
        };
    }

    private static FigurePose Attack(string name, float t)
    {
        float p = System.Math.Clamp(t / AttackSeconds, 0f, 1f);
        bool sideways = name.Length > 0 && char.IsDigit(name[^1]) && (name[^1] - '0') % 2 == 0;
        // Wind up over the first 35 %, strike by 70 %, then settle.
        float windUp = Smooth(System.Math.Clamp(p / 0.35f, 0f, 1f));
        float strike = Smooth(System.Math.Clamp((p - 0.35f) / 0.35f, 0f, 1f));
        float settle = Smooth(System.Math.Clamp((p - 0.7f) / 0.3f, 0f, 1f));
        if (!sideways)
        {
            float pitch = 165f * windUp - 120f * strike - 45f * settle;
            return new FigurePose
            {
                RightArmPitch = pitch,
                RightArmRoll = 8f,
                LeftArmPitch = 30f * strike * (1 - settle),
                BodyPitch = -8f * windUp + 22f * strike - 14f * settle,
                BodyYaw = 15f * windUp - 30f * strike + 15f * settle,
                LeftLegPitch = 20f * strike * (1 - settle),
                RightLegPitch = -15f * strike * (1 - settle),
                Breath = 0.5f,
            };
        }
        // Sideways cut: the arm rises ahead and out to the side, then the body sweeps it across.
        float held = windUp * (1 - settle);
        return new FigurePose
        {
            RightArmPitch = 90f * held,
            RightArmRoll = 75f * windUp * (1 - strike) + 10f * held,
            BodyYaw = 45f * windUp - 90f * strike + 45f * settle,
            BodyPitch = 10f * strike * (1 - settle),
            LeftLegPitch = 15f * strike * (1 - settle),
            Breath = 0.5f,
        };
    }

    private static FigurePose Fall(float t)
    {
        float p = Smooth(System.Math.Clamp(t / FallSeconds, 0f, 1f));
        return new FigurePose
        {
            Lying = 90f * p,
            LeftArmRoll = 60f * p,
            RightArmRoll = 60f * p,
            LeftLegPitch = 8f * p,
            RightLegPitch = -8f * p,
            HeadPitch = -10f * p,
        };
    }

    private static FigurePose Crouch(float t, float v)
    {
        float s = v > 0.05f ? MathF.Sin(t * MathF.Tau * System.Math.Clamp(v / 1f, 0.5f, 2f)) : 0f;
        return new FigurePose
        {
            HipsOffset = -0.17f,
            BodyPitch = 35f,
            HeadPitch = -25f,
            LeftLegPitch = 50f + 15f * s,
            RightLegPitch = 20f - 15f * s,
            LeftArmPitch = 25f,
            RightArmPitch = 35f,
            LeftArmRoll = 10f,
            RightArmRoll = 10f,
            Breath = 0.5f,
        };
    }

    private static FigurePose Flinch(float t)
    {
        float k = MathF.Exp(-t * 6f);
        return new FigurePose
        {
            BodyPitch = -18f * k,
            HeadPitch = -15f * k,
            LeftArmRoll = 25f * k,
            RightArmRoll = 25f * k,
            LeftArmPitch = 20f * k,
            RightArmPitch = 20f * k,
        };
    }

    private static FigurePose AtEase(float t)
    {
        float breath = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau / 3.5f);
        return new FigurePose
        {
            Breath = breath,
            HipsOffset = -0.008f,
            LeftLegPitch = 7f,
            RightLegPitch = -3f,
            LeftArmPitch = 28f,
            RightArmPitch = 28f,
            LeftArmRoll = -9f,
            RightArmRoll = -9f,
            BodyYaw = 4f,
            HeadPitch = 3f - 2f * breath,
        };
    }

    private static FigurePose Embrace(float t)
    {
        float p = Smooth(System.Math.Clamp(t / 0.6f, 0f, 1f));
        return new FigurePose
        {
            BodyPitch = 10f * p,
            HeadPitch = 12f * p,
            LeftArmPitch = 70f * p,
            RightArmPitch = 70f * p,
            LeftArmRoll = -12f * p,
            RightArmRoll = -12f * p,
            LeftLegPitch = 6f * p,
            Breath = 0.5f,
        };
    }

    /// <summary>Down to the object by 0.7 s (when it reaches the hand), then up again holding it close.</summary>
    private static FigurePose Reach(float t)
    {
        float down = Smooth(System.Math.Clamp(t / 0.7f, 0f, 1f));
        float up = Smooth(System.Math.Clamp((t - 0.7f) / 0.6f, 0f, 1f));
        float bend = down * (1f - up);
        return new FigurePose
        {
            HipsOffset = -0.06f * bend,
            BodyPitch = 45f * bend,
            HeadPitch = 15f * bend,
            RightArmPitch = 55f * bend + 70f * up,
            RightArmRoll = -15f * up,
            LeftArmPitch = 20f * bend + 60f * up,
            LeftArmRoll = -15f * up,
            LeftLegPitch = 25f * bend,
            RightLegPitch = -5f * bend,
            Breath = 0.5f,
        };
    }

    private static FigurePose Dazed(float t)
    {
        float sway = MathF.Sin(t * 3.2f);
        return new FigurePose
        {
            BodyYaw = 12f * sway,
            BodyPitch = 10f + 4f * MathF.Sin(t * 1.7f),
            HeadPitch = 22f,
            LeftArmRoll = 8f - 4f * sway,
            RightArmRoll = 8f + 4f * sway,
            LeftLegPitch = 6f * sway,
            HipsOffset = -0.01f,
            Breath = 0.5f,
        };
    }

    private static FigurePose Cower(float t)
    {
        // A fast small tremble.
        float shake = 2f * MathF.Sin(t * 31f);
        return new FigurePose
        {
            HipsOffset = -0.04f,
            BodyPitch = 18f,
            HeadPitch = 18f,
            LeftArmPitch = 125f + shake,
            RightArmPitch = 125f - shake,
            LeftArmRoll = 28f,
            RightArmRoll = 28f,
            LeftLegPitch = 12f,
            RightLegPitch = 4f,
            Breath = 0.5f + 0.5f * MathF.Sin(t * 9f),
        };
    }

    private static FigurePose Cheer(float t)
    {
        float wave = MathF.Sin(t * MathF.Tau * 1.6f);
        float hop = MathF.Max(0f, MathF.Sin(t * MathF.Tau * 1.6f));
        return new FigurePose
        {
            LeftArmPitch = 165f + 10f * wave,
            RightArmPitch = 165f - 10f * wave,
            LeftArmRoll = 18f + 8f * wave,
            RightArmRoll = 18f - 8f * wave,
            HeadPitch = -12f,
            HipsOffset = 0.02f * hop,
            Breath = 1f,
        };
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
