/*
 * Plays the kiss step of a level from the heroine's entry into its spot to the start of the
 * following step. Build sets out the partner, the viewpoint, the hearts and the spot, then calls
 * NextScript, which switches the spot on; the test moves her in and checks the stages as time
 * passes. The screen turns pink first, the camera is moved and both animations begin, the hearts
 * follow, and the end of her animation completes the step and gives everything back.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Xunit;

namespace Duskblade.Tests.Game.Levels;

public sealed class KissSceneTests
{
    private sealed record Scene(DialogueKit Kit, LevelKiss Step, HeldStep After, AllyController Senpai, SceneObject CamPos, ParticleLoop Hearts);

    private static Scene Build()
    {
        LevelKiss step = null!;
        HeldStep after = null!;
        AllyController senpai = null!;
        SceneObject camPos = null!;
        ParticleLoop hearts = null!;
        var kit = new DialogueKit(k =>
        {
            var w = k.World;
            senpai = AllyTemplate.Build(w, "Senpai", AllyLook.Senpai).GetComponent<AllyController>()!;
            senpai.Owner.Position = new Vector3(0, 0, 9);
            senpai.Owner.Rotation = MathUtil.Euler(0, 180, 0);
            // The kiss point lies 0.6 in front of the partner, who faces back towards her. The
            // hearts and the camera are at z = 8.7, midway between the two, with the camera 3 to
            // the side and looking across at them.
            var point = w.CreateObject("Kiss Point", new Vector3(0, 0, 8.4f));
            camPos = w.CreateObject("Kiss Camera", new Vector3(3, 1.6f, 8.7f));
            camPos.Rotation = MathUtil.Euler(5, 270, 0);
            var heartObject = w.CreateObject("Hearts", new Vector3(0, 1.8f, 8.7f));
            heartObject.AddComponent<ParticleBurst>();
            hearts = heartObject.AddComponent<ParticleLoop>();

            var spot = w.CreateObject("Kiss Spot", new Vector3(0, 0, 7));
            // The box covers z from 6 to 8, so she starts outside it at the origin and is inside
            // at z = 6.6.
            spot.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2, 2, 2); b.Center = new Vector3(0, 1, 0); });
            step = spot.AddComponent<LevelKiss>(s => { s.senpai = senpai; s.point = point; s.camPos = camPos; s.heartParticle = hearts; });
            spot.SetActive(false);
            after = w.CreateObject("After").AddComponent<HeldStep>();
            k.Level.scripts = [step, after];
        });
        kit.Step(2);
        kit.Level.NextScript();
        return new Scene(kit, step, after, senpai, camPos, hearts);
    }

    [Fact]
    public void The_kiss_frames_the_two_from_its_viewpoint_and_ends_with_the_heroines_kiss_animation()
    {
        var s = Build();
        using var _ = s.Kit;
        var kit = s.Kit;
        var hud = kit.Hud.Hud;
        Assert.True(s.Step.Owner.ActiveSelf);

        // Something else on her layer walking through starts nothing.
        var stranger = kit.World.CreateObject("Stranger", new Vector3(0, 0, 7));
        // The stranger has her layer, a body and a collider, so it does touch the trigger; the
        // step has to tell her apart by more than the layer.
        stranger.Layer = Layers.Player;
        stranger.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        stranger.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Height = 1.6f; c.Radius = 0.3f; });
        kit.Step(3);
        Assert.False(s.Step.IsKissing);
        kit.World.Destroy(stranger);

        kit.Put(new Vector3(0, 0, 6.6f));
        kit.Step();
        Assert.True(s.Step.IsKissing);
        Assert.True(hud.widgetFreeze!.ActiveSelf);
        Assert.True(hud.alphaPink!.Enabled && hud.alphaPink.IsPlayingForward);
        // The camera still follows her in the first frame: the move to the viewpoint waits for the
        // pink to come up.
        Assert.True(kit.Orbit.Enabled);

        kit.Seconds(1f);
        Assert.False(kit.Orbit.Enabled);
        Assert.False(hud.alphaPink.IsPlayingForward);
        Assert.Equal(s.CamPos.Position, kit.Camera.Position);
        Assert.True(MathUtil.Angle(s.CamPos.Rotation, kit.Camera.Rotation) < 0.01f);
        Assert.Equal("Kiss", s.Senpai.Animator!.GetCurrentStateName());
        // As a trigger the partner's body no longer pushes hers away while they stand close; it
        // must be solid again afterwards.
        Assert.True(s.Senpai.Body!.IsTrigger);
        Assert.Equal("Kiss", kit.Player.Animator!.GetCurrentStateName());
        Assert.False(s.Hearts.IsPlaying);

        kit.Seconds(1f);
        Assert.True(s.Hearts.IsPlaying);
        kit.Step();
        Assert.True(s.Hearts.GetComponent<ParticleBurst>()!.AliveCount > 0);
        Assert.Equal(0, s.After.inits);
        Assert.Equal(s.CamPos.Position, kit.Camera.Position);

        // Her clip is 3 s long, begun 0.9 s after the start.
        for (int i = 0; i < 48 && s.After.inits == 0; i++) kit.Step();
        // About 2.1 s have passed when the loop begins and her clip ends near 3.9 s, so 48 frames,
        // or 3 s, are enough. It stops at the frame of completion, so the checks below see what
        // that same frame restored.
        Assert.Equal(1, s.After.inits);
        Assert.False(s.Hearts.IsPlaying);
        Assert.True(kit.Orbit.Enabled);
        Assert.False(hud.widgetFreeze.ActiveSelf);
        Assert.False(s.Senpai.Body.IsTrigger);
        kit.Step();
        Assert.True(s.Step.IsDestroyed);

        // The step is gone: a later take or kiss of hers completes nothing more.
        kit.Player.EndTake();
        // Ending a take is what completed the step, so a listener left on her would start the
        // following step a second time here.
        Assert.Equal(1, s.After.inits);
        kit.Step(2);
        Assert.InRange(Vector3.Distance(kit.Camera.Position, kit.Heroine.Position), 1f, 2.5f);
    }
}
