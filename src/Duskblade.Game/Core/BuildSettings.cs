using System.Reflection;

namespace Duskblade.Game.Core;

/// <summary>
/// Addresses fixed when the game is built: the store's web address (the package id is added to
/// it), the privacy-policy page and the support mail address. They come from the MSBuild
/// properties DuskbladeStoreWebAddress, DuskbladePrivacyPolicyUrl and DuskbladeSupportEmail
/// (see Duskblade.Game.csproj), written into the assembly's metadata; a build that left one out
/// gets the default below.
/// </summary>
public static class BuildSettings
{
    public const string DefaultStoreWebAddress = "https://play.google.com/store/apps/details?id=";
    public const string DefaultPrivacyPolicyUrl = "https://duskblade.game/privacy";
    public const string DefaultSupportEmail = "support@duskblade.game";

    public static string StoreWebAddress { get; } = Read("StoreWebAddress", DefaultStoreWebAddress);
    public static string PrivacyPolicyUrl { get; } = Read("PrivacyPolicyUrl", DefaultPrivacyPolicyUrl);
    public static string SupportEmail { get; } = Read("SupportEmail", DefaultSupportEmail);

    private static string Read(string key, string fallback)
    {
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key && !string.IsNullOrWhiteSpace(a.Value)) return a.Value.Trim();
        return fallback;
    }
}
