using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Platform;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Services;

/// <summary>
/// The privacy prompt: shown at every start until the player accepts the policy; the policy
/// page opens on request. The scene hides the window when Accept is pressed.
/// </summary>
public sealed class AcceptPrivacy : Component
{
    public string privacyPolicy = AllStrings.privacyPolicy;

    /// <summary>Whether the player has accepted the policy on this device.</summary>
    public static bool IsAccepted => GameServices.Current.Store.GetInt(SaveKeys.Privacy) == 1;

    protected override void Start()
    {
        if (IsAccepted) return;
        var window = GetComponent<UIWindow>();
        if (window == null) return;
        window.startHidden = false;
        window.ShowAlternative();
    }

    public void AcceptPrivacyPolicy() => GameServices.Current.Store.SetInt(SaveKeys.Privacy, 1);

    public void GoToPrivacyPolicy() => DesktopOs.Of(World).Links.Open(privacyPolicy);
}
