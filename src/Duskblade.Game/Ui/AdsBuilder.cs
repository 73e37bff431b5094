using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Game.Services;

namespace Duskblade.Game.Ui;

/// <summary>
/// The scene's advertisement front end: the object tagged "Ads" and, under the UI root, the
/// window that tells the player no video is ready (its button also lets game time run again).
/// </summary>
public static class AdsBuilder
{
    public static Ads Build(World world, SceneObject uiRoot)
    {
        using var _ = world.BeginBuild();
        var window = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = "Window Ads Not Available",
            Title = "No video right now",
            Message = "There is no video to watch at the moment. Try again in a little while.",
            Size = new Vector2(620, 320),
            Fading = false,
            IsDepth100 = true,
            Buttons = [new WindowButton("Ok", "Ok")],
        });
        var o = world.CreateObject("Ads");
        o.Tag = Ads.AdsTag;
        var ads = o.AddComponent<Ads>(a => a.windowAdsNotAvailable = window.Window);
        var ok = window.Button("Ok");
        ok.OnClick.AddSceneListener(window.Window.HideAlternative);
        ok.OnClick.AddSceneListener(ads.Unfreeze);
        return ads;
    }
}
