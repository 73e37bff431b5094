using Duskblade.Engine.Audio;
using Duskblade.Engine.Objects;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Ui;

/// <summary>
/// The music of a scene, through the music group: in the menus one loop; in a location a calm
/// loop and a fight loop that play together, the fight loop rising while any zombie chases or
/// attacks the heroine and falling back a few seconds after the last one gives up or dies.
/// </summary>
public sealed class MusicDirector : Component
{
    public const string MenuClip = "music_menu", CalmClip = "music_calm", FightClip = "music_fight";

    /// <summary>Seconds a crossfade takes.</summary>
    public float fadeSeconds = 1.5f;

    /// <summary>Seconds the fight music holds on once no zombie chases any more.</summary>
    public float holdSeconds = 3f;

    /// <summary>True for a menu: the menu loop alone, no fight music.</summary>
    public bool menu;

    private AudioSource? calm, fight;
    private float holdLeft;

    /// <summary>0 calm … 1 fight.</summary>
    public float FightMix { get; private set; }

    /// <summary>Whether a zombie is chasing or attacking the heroine now.</summary>
    public bool Chased { get; private set; }

    protected override void Start()
    {
        var library = World.GetOrAddSystem<AudioSystem>().Library;
        calm = Loop("Calm", library.Get(menu ? MenuClip : CalmClip), 1f);
        if (!menu) fight = Loop("Fight", library.Get(FightClip), 0f);
    }

    private AudioSource Loop(string name, AudioClip clip, float volume)
    {
        var o = World.CreateObject(name, Owner);
        var s = o.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Loop = true;
            a.OutputGroup = AudioMixer.Music;
            a.Clip = clip;
            a.Volume = volume;
        });
        s.Play();
        return s;
    }

    protected override void Update()
    {
        if (fight == null || calm == null) return;
        Chased = AnyChasing();
        float dt = World.Time.UnscaledDeltaTime;
        if (Chased) holdLeft = holdSeconds;
        else holdLeft -= dt;
        float target = holdLeft > 0f ? 1f : 0f;
        float step = fadeSeconds > 0f ? dt / fadeSeconds : 1f;
        FightMix = target > FightMix ? Math.Min(target, FightMix + step) : Math.Max(target, FightMix - step);
        // Equal-power crossfade: the sum stays as loud through the middle.
        fight.Volume = MathF.Sin(FightMix * MathF.PI / 2f);
        calm.Volume = MathF.Cos(FightMix * MathF.PI / 2f);
    }

    private bool AnyChasing()
    {
        var list = EnemyShared.Of(World).enemies;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.State != null && (e.State == e.run || e.State == e.attack)) return true;
        }
        return false;
    }
}
