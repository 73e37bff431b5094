using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Locations;
using Duskblade.Game.Platform;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Services;

/// <summary>
/// The one-time rating prompt: once the privacy policy is accepted and the third location is
/// open it asks for one to five stars; four or five send the player to the store page, and
/// whatever the answer the prompt never comes back.
/// </summary>
public sealed class RateGame : Component
{
    public UIWindow? window;
    public List<TweenAlpha> starsTween = new();
    public int count_stars;

    /// <summary>The store application's page, then the store's web page when that fails.</summary>
    public string storeAppLink = AllStrings.google_play;
    public string storeWebLink = AllStrings.http_app;

    protected override void Start()
    {
        var store = GameServices.Current.Store;
        if (store.GetInt(SaveKeys.IsNeedRate) == -1 || store.GetInt(SaveKeys.Privacy) != 1) return;
        window = GetComponent<UIWindow>();
        starsTween = window?.Owner.GetComponentsInChildren<TweenAlpha>(includeInactive: true) ?? new List<TweenAlpha>();
        if (window != null && MyLocationDatabase.Instance().GetByLvl(3) is { current_upgrade: > 0 })
        {
            window.startHidden = false;
            window.ShowAlternative();
        }
    }

    public void SetStars(int current)
    {
        for (int i = 0; i < starsTween.Count; i++)
        {
            if (i > current) starsTween[i].PlayForward();
            else starsTween[i].PlayReverse();
        }
        count_stars = current + 1;
    }

    public void Rate()
    {
        if (count_stars >= 4) StorePage.Open(World, storeAppLink, storeWebLink);
        NoRate();
    }

    public void NoRate()
    {
        GameServices.Current.Store.SetInt(SaveKeys.IsNeedRate, -1);
        (window ?? GetComponent<UIWindow>())?.HideAlternative();
    }
}

/// <summary>The rate button of the menus: the store page, and the rating prompt never shows again.</summary>
public sealed class RateApplication : Component
{
    public string storeAppLink = AllStrings.google_play;
    public string storeWebLink = AllStrings.http_app;

    public void RateApp()
    {
        StorePage.Open(World, storeAppLink, storeWebLink);
        GameServices.Current.Store.SetInt(SaveKeys.IsNeedRate, -1);
    }
}

/// <summary>Opens the game's store page: the store application's link first, its web page when that cannot be opened.</summary>
public static class StorePage
{
    public static bool Open(Engine.World world, string appLink, string webLink)
    {
        var links = DesktopOs.Of(world).Links;
        if (LinkRules.IsAllowed(appLink, out _) && links.Open(appLink)) return true;
        // A desktop has no store application to take the market: link; its web page stands in.
        Engine.Logging.Log.Info("No store application here; opening the store's web page");
        return links.Open(webLink);
    }
}
