using Duskblade.Engine.Audio;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;

namespace Duskblade.Game.Ui;

/// <summary>
/// The music and effects sliders of the settings screen: each position sets its mixer group's
/// volume on a 40 dB scale (1 is 0 dB, just above 0 nearly −40 dB, 0 silence at −80 dB) and is
/// stored; every screen carrying the component restores mixers and sliders when it starts. It
/// also plays the menus' click.
/// </summary>
public sealed class SoundPref : Component
{
    public const string MusicParameter = "musicVol";
    public const string EffectsParameter = "effectsVol";
    public const string ClickClip = "ui_click";

    /// <summary>The mixers; the world's own mixer when the scene leaves them unset.</summary>
    public AudioMixer? musicMixer;
    public AudioMixer? effectsMixer;
    public UISlider? sliderMus;
    public UISlider? sliderEff;
    public AudioSource? audioClick;

    public float valueMusic = 1f;
    public float valueEffects = 1f;

    protected override void Start() => SetAudioPref();

    /// <summary>Mixer level in decibels for a slider position.</summary>
    public static float GetVolume(float sliderValue) => sliderValue == 0f ? AudioMixer.MinDb : sliderValue * 40f - 40f;

    /// <summary>The slider position of a mixer level (the inverse of <see cref="GetVolume"/>).</summary>
    public static float SliderValue(float mixerValue) => mixerValue == AudioMixer.MinDb ? 0f : (mixerValue + 40f) / 40f;

    public void SetAudioPref()
    {
        var store = GameServices.Current.Store;
        if (store.HasKey(SaveKeys.MusicVolume)) valueMusic = Sane(store.GetFloat(SaveKeys.MusicVolume));
        if (store.HasKey(SaveKeys.EffectsVolume)) valueEffects = Sane(store.GetFloat(SaveKeys.EffectsVolume));
        MusicMixer.SetFloat(MusicParameter, GetVolume(valueMusic));
        EffectsMixer.SetFloat(EffectsParameter, GetVolume(valueEffects));
        SetSlidersValues();
    }

    public void SetSlidersValues()
    {
        // Setting a slider raises its change notification, which would store the value again: set quietly.
        sliderMus?.Set(valueMusic, notify: false);
        sliderEff?.Set(valueEffects, notify: false);
    }

    public void SetMusic(float value)
    {
        valueMusic = Sane(value);
        MusicMixer.SetFloat(MusicParameter, GetVolume(valueMusic));
        GameServices.Current.Store.SetFloat(SaveKeys.MusicVolume, valueMusic);
    }

    public void SetEffects(float value)
    {
        valueEffects = Sane(value);
        EffectsMixer.SetFloat(EffectsParameter, GetVolume(valueEffects));
        GameServices.Current.Store.SetFloat(SaveKeys.EffectsVolume, valueEffects);
    }

    public void PlaySoundClick() => audioClick?.Play();

    private AudioMixer MusicMixer => musicMixer ??= World.GetOrAddSystem<AudioSystem>().Mixer;
    private AudioMixer EffectsMixer => effectsMixer ??= World.GetOrAddSystem<AudioSystem>().Mixer;

    /// <summary>A stored value out of 0 … 1 (a damaged or hand-edited store) is brought back into it.</summary>
    private static float Sane(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
